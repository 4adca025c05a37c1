using System.Numerics;

namespace HarvestRace.Desktop.Input;

/// <summary>The left button as the engine gets it in one frame: held or not, a click inside the frame, and where.</summary>
internal readonly record struct PointerFrame(bool Down, bool Tapped, Vector2 Position);

/// <summary>
/// Joins the left button's state, which the window reads once a frame, with the presses and releases caught
/// between frames, so a click that is over before the next frame looks still counts, once. The state decides
/// whenever it shows a press; the caught edges only add what it cannot show.
/// </summary>
internal sealed class QuickClicks
{
    private bool _caughtDown;
    private bool _pressShown;
    private bool _waitForUp;
    private bool _tapped;
    private bool _letGo;
    private Vector2 _pressAt;
    private Vector2 _tapAt;

    /// <summary>A press caught between frames at <paramref name="at"/> (window pixels), in the window and while it had the focus.</summary>
    public void Pressed(Vector2 at)
    {
        if (_caughtDown) return;
        _caughtDown = true;
        _pressShown = false;
        _waitForUp = false;
        _pressAt = at;
    }

    /// <summary>A release caught between frames, wherever the pointer is.</summary>
    public void Released()
    {
        if (!_caughtDown) return;
        _caughtDown = false;
        // A press the engine never saw held ends here: it was a click inside one frame.
        if (!_pressShown && !_tapped)
        {
            _tapped = true;
            _tapAt = _pressAt;
        }
        _letGo = true;
        // The state read before this release may still say down; that is this press, not a new one.
        _waitForUp = true;
    }

    /// <summary>Once a frame, after the edges caught since the last one: the button as the engine should see it.</summary>
    public PointerFrame Next(bool stateDown, Vector2 statePosition)
    {
        if (!stateDown) _waitForUp = false;
        // A release caught this frame comes first, even when the state (read earlier) or a new press says down;
        // the next frame shows the new press.
        var down = stateDown && !_letGo && !_waitForUp;
        if (down) _pressShown = true;
        var frame = new PointerFrame(down, _tapped, _tapped ? _tapAt : statePosition);
        _tapped = false;
        _letGo = false;
        return frame;
    }
}
