namespace HarvestRace.Desktop.Tests;

/// <summary>A test that opens the native window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    internal const string NoDisplay = "No display (DISPLAY is not set): run the tests under `xvfb-run -a dotnet test` to open the window.";

    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = NoDisplay;
    }
}

/// <summary>A table of window tests: skipped, saying why, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = WindowFactAttribute.NoDisplay;
    }
}
