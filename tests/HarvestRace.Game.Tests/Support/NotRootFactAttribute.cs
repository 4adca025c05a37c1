namespace HarvestRace.Game.Tests.Support;

/// <summary>A test of file permissions: skipped, saying why, when running as root (root reads and writes any file).</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root")
            Skip = "Runs as root, who reads any file whatever its permissions; the same case runs with a simulated permission error.";
    }
}
