using System.Numerics;

namespace HarvestRace.World.Platform;

/// <summary>
/// Input of one frame, fed by the program (or a test or bot) before the frame runs: keys, one pointer
/// (mouse or touch) and a gamepad stick.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _wentDown = [];

    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>The keys that went down this frame (in no particular order).</summary>
    public IReadOnlyCollection<Key> KeysWentDown => _wentDown;

    /// <summary>Either shift key is held.</summary>
    public bool ShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);

    /// <summary>Whether the window has the keyboard focus; a window that lost it gets no keys.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>
    /// One more key per direction for <see cref="KeyboardStick"/>, beside the arrows (which always steer, so no
    /// binding can take steering away).
    /// </summary>
    public StickKeys StickKeys { get; set; } = StickKeys.Default;

    /// <summary>True in the frame in which the key went down.</summary>
    public bool KeyWentDown(Key key) => _wentDown.Contains(key);

    public void SetKey(Key key, bool down)
    {
        if (down && _down.Add(key)) _wentDown.Add(key);
        else if (!down) _down.Remove(key);
    }

    /// <summary>A press that lasts this frame only.</summary>
    public void Tap(Key key)
    {
        _wentDown.Add(key);
    }

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>The pointer went down and came up again inside this frame: a click at <see cref="PointerPosition"/>.</summary>
    public bool PointerTapped { get; private set; }

    /// <summary>A press and release of the pointer that both fell inside this frame (a quick click).</summary>
    public void TapPointer() => PointerTapped = true;

    /// <summary>Gamepad left stick, x right and y up, each in [-1, 1].</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Arrows and the <see cref="StickKeys"/> as a direction (x right, y up), clamped to length 1.</summary>
    public Vector2 KeyboardStick
    {
        get
        {
            var v = Vector2.Zero;
            var keys = StickKeys;
            if (IsKeyDown(Key.Right) || IsKeyDown(keys.Right)) v.X += 1;
            if (IsKeyDown(Key.Left) || IsKeyDown(keys.Left)) v.X -= 1;
            if (IsKeyDown(Key.Up) || IsKeyDown(keys.Up)) v.Y += 1;
            if (IsKeyDown(Key.Down) || IsKeyDown(keys.Down)) v.Y -= 1;
            return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>What this frame's input is, keys, pointer and stick alike.</summary>
    public InputSnapshot Capture()
    {
        var down = default(KeySet);
        foreach (var key in _down) down = down.With(key);
        var wentDown = default(KeySet);
        foreach (var key in _wentDown) wentDown = wentDown.With(key);
        return new InputSnapshot(down, wentDown, PointerPosition, PointerDown, PointerTapped, GamepadStick, WindowFocused);
    }

    /// <summary>Replaces this frame's input with <paramref name="snapshot"/>, whatever the program fed.</summary>
    public void Restore(InputSnapshot snapshot)
    {
        _down.Clear();
        _wentDown.Clear();
        if (!snapshot.Down.IsEmpty || !snapshot.WentDown.IsEmpty)
            for (var k = 0; k < KeySet.Capacity; k++)
            {
                if (snapshot.Down.Contains((Key)k)) _down.Add((Key)k);
                if (snapshot.WentDown.Contains((Key)k)) _wentDown.Add((Key)k);
            }
        PointerPosition = snapshot.PointerPosition;
        PointerDown = snapshot.PointerDown;
        PointerTapped = snapshot.PointerTapped;
        GamepadStick = snapshot.GamepadStick;
        WindowFocused = snapshot.WindowFocused;
    }

    /// <summary>
    /// Ends this frame's presses (went down, tapped). Every engine frame ends with it; a program that draws a frame
    /// without running one (a paused replay) calls it itself, so a press is not seen again.
    /// </summary>
    public void EndFrame()
    {
        _wentDown.Clear();
        PointerTapped = false;
    }
}
