using System.Numerics;
using HarvestRace.World.Mathematics;

namespace HarvestRace.World.Ui;

/// <summary>A rectangle in screen pixels: x to the right, y down, (X, Y) its top-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Left and top edges inside, right and bottom outside, so touching rectangles never share a pixel.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The point at a fraction of the rectangle: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    /// <summary>The left part of the rectangle, <paramref name="fraction"/> (clamped to [0, 1]) of its width.</summary>
    public UiRect LeftPart(float fraction) => this with { Width = Width * MathX.Clamp01(fraction) };

    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
