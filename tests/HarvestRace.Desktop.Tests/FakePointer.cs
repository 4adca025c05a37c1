using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Tests;

/// <summary>Moves the display's pointer and presses its left button as a real mouse would, through the XTEST extension.</summary>
internal sealed partial class FakePointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const uint Left = 1;
    private readonly nint _display;

    public FakePointer()
    {
        _display = DisplayHold.Open();
        if (_display == 0) throw new InvalidOperationException("the display could not be opened for the fake pointer");
    }

    public void MoveTo(int x, int y) => Done(XTestFakeMotionEvent(_display, -1, x, y, 0));

    public void Press() => Done(XTestFakeButtonEvent(_display, Left, 1, 0));

    public void Release() => Done(XTestFakeButtonEvent(_display, Left, 0, 0));

    // Waits until the display has handled the event, so it falls exactly where the test put it.
    private void Done(int sent)
    {
        if (sent == 0) throw new InvalidOperationException("the display has no XTEST extension");
        XSync(_display, 0);
    }

    public void Dispose() => DisplayHold.Close(_display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
