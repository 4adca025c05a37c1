using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarvestRace.World.Platform;
using Raylib_cs;

namespace HarvestRace.Desktop.Input;

/// <summary>
/// Catches the left button's presses and releases between frames on X11, which raylib's once-a-frame button state
/// loses when both fall inside one frame. A second connection to the same display listens to the raw button
/// events on the root window (the game's own window events belong to raylib's connection) and is read once a
/// frame without waiting.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly QuickClicks _clicks = new();
    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private bool _disposed;

    private X11ButtonEvents(nint display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>Connects and listens; null (and one log line saying why) where that cannot be done, and clicks work as before.</summary>
    public static X11ButtonEvents? Open(Log log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            log.Info("Input -- clicks shorter than a frame are caught on X11 only");
            return null;
        }
        foreach (var library in (ReadOnlySpan<string>)[X11, Xi])
        {
            if (NativeLibrary.TryLoad(library, out _)) continue;
            log.Warning($"Input -- clicks shorter than a frame may be lost: {library} could not be loaded");
            return null;
        }
        try
        {
            var why = Connect(out var events);
            if (events is null) log.Warning($"Input -- clicks shorter than a frame may be lost: {why}");
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Input -- clicks shorter than a frame may be lost: {e.Message}");
            return null;
        }
    }

    private static string Connect(out X11ButtonEvents? events)
    {
        events = null;
        var display = XOpenDisplay(0);
        if (display == 0) return "the display could not be opened a second time";
        try
        {
            var why = Listen(display, out var opcode);
            if (why is null) events = new X11ButtonEvents(display, XDefaultRootWindow(display), opcode);
            return why ?? "";
        }
        finally
        {
            if (events is null) XCloseDisplay(display);
        }
    }

    // Null when the display sends the raw button events from now on; otherwise why not.
    private static string? Listen(nint display, out int opcode)
    {
        int code, firstEvent, firstError;
        opcode = 0;
        if (XQueryExtension(display, "XInputExtension", &code, &firstEvent, &firstError) == 0) return "the display has no XInput extension";
        opcode = code;
        // Raw events reach a listener during the game window's own button grab only from version 2.1 on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, &major, &minor) != 0 || major < 2 || major == 2 && minor < 1)
            return FormattableString.Invariant($"the display's XInput is {major}.{minor}, 2.1 is needed");
        return Select(display, XDefaultRootWindow(display)) ? null : "the display refused the raw button events";
    }

    [ThreadStatic] private static bool _refused;

    // Xlib's default answer to a refused request ends the process: catch it for the one request that may be refused.
    private static bool Select(nint display, nuint root)
    {
        var mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var masks = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        _refused = false;
        var previous = XSetErrorHandler(&OnRefused);
        XISelectEvents(display, root, &masks, 1);
        XSync(display, 0);
        XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
        return !_refused;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnRefused(nint display, nint error)
    {
        _refused = true;
        return 0;
    }

    /// <summary>
    /// Once a frame: reads the presses and releases caught since the last frame and joins them with the button state
    /// the window read (<paramref name="stateDown"/> at <paramref name="statePosition"/>).
    /// </summary>
    public PointerFrame Next(bool stateDown, Vector2 statePosition)
    {
        if (!_disposed) ReadCaught();
        return _clicks.Next(stateDown, statePosition);
    }

    private void ReadCaught()
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (cookie->EvType is not (RawButtonPress or RawButtonRelease) || XGetEventData(_display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->Data;
            var left = raw->Detail == LeftButton;
            var pressed = cookie->EvType == RawButtonPress;
            XFreeEventData(_display, cookie);
            if (!left) continue;
            if (!pressed) _clicks.Released();
            else if (PointerInWindow() is { } at) _clicks.Pressed(at);
        }
    }

    // A press on the root counts only when it landed on the game: the window has the focus and the pointer is inside
    // it, not on a window above it (the window learns of that as the pointer leaving it).
    private Vector2? PointerInWindow()
    {
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) return null;
        nuint root, child;
        int rootX, rootY, x, y;
        uint buttons;
        if (XQueryPointer(_display, _root, &root, &child, &rootX, &rootY, &x, &y, &buttons) == 0) return null;
        var at = new Vector2(rootX, rootY) - Raylib.GetWindowPosition();
        var inside = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
        return inside ? at : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        // Xlib's event union is 24 longs.
        public fixed long Space[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // The leading fields of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY,
        int* x, int* y, uint* buttons);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
