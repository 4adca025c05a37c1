using System.Numerics;
using HarvestRace.World.Mathematics;

namespace HarvestRace.World.Ui;

/// <summary>
/// A floating on-screen stick. Its rectangle is the touch area: a press there puts the base under the
/// pointer and the knob follows the drag. The arrow keys / WASD and a gamepad stick feed the same stick.
/// <see cref="Direction"/> has x to the right and y up, length at most 1, and no dead zone: the drivers that
/// read it apply their own. It is read in the UI phase at the start of each frame, so it holds for the frame.
/// </summary>
public sealed class Joystick : Widget
{
    private Vector2 _direction;
    private Vector2 _pressPoint;
    private Vector2 _pointer;

    public Joystick() => BlocksPointer = true;

    /// <summary>How far the knob can move from the base, in reference pixels; a full deflection.</summary>
    public float Radius { get; set; } = 90f;

    /// <summary>Radius of the knob as drawn, in reference pixels.</summary>
    public float KnobRadius { get; set; } = 40f;

    /// <summary>When on, the direction snaps to the nearest of the eight compass directions, keeping its length.</summary>
    public bool AxisSnapping { get; set; }

    public Color4 BaseColor { get; set; } = new(1f, 1f, 1f, 0.25f);
    public Color4 KnobColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    /// <summary>The stick, x right and y up, length at most 1; zero while the joystick is not shown.</summary>
    public Vector2 Direction => IsActive ? _direction : Vector2.Zero;

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>A pointer press is holding the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>
    /// Whether a renderer draws it: only while a pointer holds it. Keys and a gamepad steer without it, because
    /// the stick would sit at the middle of the screen, over the player's own harvester.
    /// </summary>
    public bool IsShown => IsVisible && IsHeld;

    public float ScreenRadius => MathF.Max(1f, Radius * ScreenScale);

    public float ScreenKnobRadius => MathF.Max(0f, KnobRadius * ScreenScale);

    /// <summary>Centre of the base in screen pixels: the press point while held, else the middle of the area.</summary>
    public Vector2 BaseCentre => IsHeld ? _pressPoint : ScreenRect.Center;

    /// <summary>Centre of the knob in screen pixels.</summary>
    public Vector2 KnobPosition => BaseCentre + new Vector2(_direction.X, -_direction.Y) * ScreenRadius;

    internal void BeginHold(Vector2 pointer)
    {
        IsHeld = true;
        _pressPoint = pointer;
        _pointer = pointer;
    }

    internal void Drag(Vector2 pointer)
    {
        if (float.IsFinite(pointer.X) && float.IsFinite(pointer.Y)) _pointer = pointer;
    }

    internal void EndHold()
    {
        IsHeld = false;
        _direction = Vector2.Zero;
    }

    /// <summary>Combines the pointer, keyboard and gamepad into this frame's direction.</summary>
    internal void Read(Vector2 keyboard, Vector2 gamepad)
    {
        var d = Vector2.Zero;
        if (IsHeld)
        {
            var drag = (_pointer - _pressPoint) / ScreenRadius;
            d += new Vector2(drag.X, -drag.Y); // screen y runs down, the stick's y up
        }
        d += Finite(keyboard) + Finite(gamepad);
        d = ClampLength(d);
        _direction = AxisSnapping ? Snap(d) : d;
    }

    internal static Vector2 ClampLength(Vector2 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1f ? v / MathF.Sqrt(lengthSquared) : v;
    }

    private static Vector2 Finite(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, -1f, 1f) : 0f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, -1f, 1f) : 0f);

    private static Vector2 Snap(Vector2 v)
    {
        var length = v.Length();
        if (length == 0f) return v;
        var step = MathF.PI / 4f;
        var angle = MathF.Round(MathF.Atan2(v.Y, v.X) / step) * step;
        var snapped = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Keep exact zeros on the axes rather than cosine's 1e-8 leftovers.
        if (MathF.Abs(snapped.X) < 1e-6f) snapped.X = 0f;
        if (MathF.Abs(snapped.Y) < 1e-6f) snapped.Y = 0f;
        return snapped * length;
    }
}
