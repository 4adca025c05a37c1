using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Tests;

/// <summary>
/// One connection to the display, open while the window tests run. A virtual screen starts over whenever its last
/// client leaves (each window test's window) and refuses connections for a moment, so a window opened just then
/// fails; with this client always there it never starts over.
/// </summary>
public sealed partial class DisplayHold : IDisposable
{
    private readonly nint _display;

    public DisplayHold()
    {
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _display = Open();
    }

    /// <summary>A new connection to the display, waiting out a start-over; 0 when there is none.</summary>
    internal static nint Open()
    {
        var display = (nint)0;
        for (var attempt = 0; attempt < 40 && display == 0; attempt++)
        {
            if (attempt > 0) Thread.Sleep(50);
            display = XOpenDisplay(0);
        }
        return display;
    }

    internal static void Close(nint display)
    {
        if (display != 0) _ = XCloseDisplay(display);
    }

    public void Dispose() => Close(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
