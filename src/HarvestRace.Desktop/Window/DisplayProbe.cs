using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// Asks the X server for a connection before the window library does: that library ends the process (a
/// segmentation fault) when it finds no display or no X library, where we want one line and exit 3.
/// </summary>
internal static class DisplayProbe
{
    public const string X11Library = "libX11.so.6";

    /// <summary>Why no window can be opened, as one line for the player; null when the display answers.</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), X11Library);

    internal static string? WhyNoDisplay(string? display, string library)
    {
        // The bundled Linux library talks to X11 only (a Wayland desktop provides DISPLAY through XWayland).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display)) return "No display to open the window on (DISPLAY is not set): use --headless, or run under xvfb-run.";
        if (!NativeLibrary.TryLoad(library, out var x11))
            return $"No window can be opened: the X11 library ({library}) is missing; install it, or use --headless.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return $"No window can be opened: {library} has no XOpenDisplay; use --headless.";
            var connection = Open(open, display);
            if (connection == IntPtr.Zero)
                return $"The display '{Printable(display)}' cannot be opened (no X server answers there): use --headless, or run under xvfb-run.";
            Close(close, connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe IntPtr Open(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static unsafe void Close(IntPtr close, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)close)(connection);

    // The variable is outside input: shown without control characters, and not at any length.
    private static string Printable(string text)
    {
        var shown = new string([.. text.Take(64).Select(c => char.IsControl(c) ? '?' : c)]);
        return text.Length > 64 ? shown + "..." : shown;
    }
}
