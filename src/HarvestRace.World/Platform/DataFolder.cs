namespace HarvestRace.World.Platform;

/// <summary>An engine's persistent data folder: save file, preferences and analytics queues live here.</summary>
public sealed class DataFolder(string? path = null)
{
    private string _path = System.IO.Path.GetFullPath(path ?? DefaultPath);

    /// <summary>The folder under the user's data directory that a run uses when it is given none.</summary>
    public static string DefaultPath
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) root = System.IO.Path.GetTempPath();
            return System.IO.Path.Combine(root, "HarvestRace");
        }
    }

    public string Path
    {
        get => _path;
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Makes sure the folder exists and returns it.</summary>
    public string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);
}
