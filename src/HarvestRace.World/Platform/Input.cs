using System.Numerics;

namespace HarvestRace.World.Platform;

public enum Key
{
    Escape,
    G,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Space,
    Enter,
    F11,
    F3,

    /// <summary>The gamepad's start button.</summary>
    GamepadStart,
}

/// <summary>
/// Input of one frame, fed by the program (or a test or bot) before the frame runs: keys, one pointer
/// (mouse or touch) and a gamepad stick.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _wentDown = [];

    public bool IsKeyDown(Key key) => _down.Contains(key);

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

    /// <summary>Arrows / WASD as a direction (x right, y up), clamped to length 1.</summary>
    public Vector2 KeyboardStick
    {
        get
        {
            var v = Vector2.Zero;
            if (IsKeyDown(Key.Right) || IsKeyDown(Key.D)) v.X += 1;
            if (IsKeyDown(Key.Left) || IsKeyDown(Key.A)) v.X -= 1;
            if (IsKeyDown(Key.Up) || IsKeyDown(Key.W)) v.Y += 1;
            if (IsKeyDown(Key.Down) || IsKeyDown(Key.S)) v.Y -= 1;
            return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
        }
    }

    internal void EndFrame()
    {
        _wentDown.Clear();
        PointerTapped = false;
    }
}
