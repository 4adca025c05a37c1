namespace HarvestRace.Desktop.Tests;

/// <summary>A test that opens the native window: skipped, saying why, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY is not set): run the tests under `xvfb-run -a dotnet test` to open the window.";
    }
}
