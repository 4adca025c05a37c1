using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// Asks the X server for a connection before the window library does: that library ends the process (a
/// segmentation fault) when it finds no display or no X library, where we want one line and exit 3. The
/// connection is held until the window is open: an X server whose last client leaves resets itself, and a
/// connection asked for during the reset fails, which the window library also answers with a segmentation fault.
/// </summary>
internal static class DisplayProbe
{
    public const string X11Library = "libX11.so.6";

    /// <summary>
    /// Why no window can be opened, as one line for the player; null when the display answers, with
    /// <paramref name="held"/> keeping that connection open until it is disposed (once the window is open).
    /// </summary>
    public static string? WhyNoDisplay(out IDisposable? held) =>
        WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), X11Library, out held);

    internal static string? WhyNoDisplay(string? display, string library)
    {
        var why = WhyNoDisplay(display, library, out var held);
        held?.Dispose();
        return why;
    }

    private static string? WhyNoDisplay(string? display, string library, out IDisposable? held)
    {
        held = null;
        // The bundled Linux library talks to X11 only (a Wayland desktop provides DISPLAY through XWayland).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display)) return "No display to open the window on (DISPLAY is not set): use --headless, or run under xvfb-run.";
        if (!NativeLibrary.TryLoad(library, out var x11))
            return $"No window can be opened: the X11 library ({library}) is missing; install it, or use --headless.";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return $"No window can be opened: {library} has no XOpenDisplay; use --headless.";
        }
        var connection = Open(open, display);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return $"The display '{Printable(display)}' cannot be opened (no X server answers there): use --headless, or run under xvfb-run.";
        }
        held = new Connection(x11, close, connection);
        return null;
    }

    private sealed class Connection(IntPtr x11, IntPtr close, IntPtr connection) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            Close(close, connection);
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
