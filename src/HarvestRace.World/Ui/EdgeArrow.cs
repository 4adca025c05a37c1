using System.Numerics;
using HarvestRace.World.Mathematics;

namespace HarvestRace.World.Ui;

/// <summary>
/// An arrow at the edge of its rectangle toward something beyond it: it stands where a line from
/// <see cref="From"/> along <see cref="Direction"/> meets the rectangle drawn <see cref="Inset"/> inside its
/// edges, points along that line, and carries a mark in its badge.
/// </summary>
public sealed class EdgeArrow : Widget
{
    /// <summary>Where the line starts, as a fraction of the rectangle: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 From { get; set; } = new(0.5f, 0.5f);

    /// <summary>The way it points on the screen (x right, y down); any length, none points nowhere.</summary>
    public Vector2 Direction { get; set; }

    public MarkShape Shape { get; set; }

    /// <summary>A short word beside the badge ("TUB"); empty for none.</summary>
    public string Label { get; set; } = "";

    /// <summary>Height of the word's font in reference pixels.</summary>
    public float LabelSize { get; set; } = 20f;
    public Color4 Color { get; set; } = Color4.White;
    public Color4 OutlineColor { get; set; } = Color4.White;

    /// <summary>How far inside the rectangle's edges the badge's centre stays, reference pixels.</summary>
    public float Inset { get; set; } = 44f;

    /// <summary>The badge's diameter, reference pixels; the arrow head reaches beyond it.</summary>
    public float BadgeSize { get; set; } = 46f;

    /// <summary>The badge's centre and the unit way the head points, in a rectangle at a scale.</summary>
    public (Vector2 Centre, Vector2 Pointing) Placement(UiRect rect, float scale)
    {
        var inset = MathF.Min(Inset * scale, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var min = new Vector2(rect.X + inset, rect.Y + inset);
        var max = new Vector2(rect.Right - inset, rect.Bottom - inset);
        var start = Vector2.Clamp(rect.PointAt(From), min, max);
        var length = Direction.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length)) return (start, Vector2.Zero);
        var d = Direction / length;
        var reach = float.PositiveInfinity;
        if (d.X > 1e-6f) reach = MathF.Min(reach, (max.X - start.X) / d.X);
        if (d.X < -1e-6f) reach = MathF.Min(reach, (min.X - start.X) / d.X);
        if (d.Y > 1e-6f) reach = MathF.Min(reach, (max.Y - start.Y) / d.Y);
        if (d.Y < -1e-6f) reach = MathF.Min(reach, (min.Y - start.Y) / d.Y);
        return (start + d * MathF.Max(0f, reach), d);
    }
}
