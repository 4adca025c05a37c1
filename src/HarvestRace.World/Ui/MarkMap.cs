using System.Numerics;
using HarvestRace.World.Mathematics;

namespace HarvestRace.World.Ui;

/// <summary>One thing on a <see cref="MarkMap"/>: an area (a filled rectangle with its mark in the middle) or a dot (the mark alone).</summary>
public readonly record struct MapMark(Vector2 Position, Vector2 Size, MarkShape Shape, Color4 Color, bool IsArea, bool Highlight = false, bool Faded = false);

/// <summary>
/// A small map: the area between <see cref="AreaMin"/> and <see cref="AreaMax"/> (x to the right, y up), fitted
/// into the widget's rectangle without stretching, with its marks drawn in list order.
/// </summary>
public sealed class MarkMap : Widget
{
    public Vector2 AreaMin { get; set; } = new(-1f, -1f);
    public Vector2 AreaMax { get; set; } = new(1f, 1f);

    /// <summary>Filled by its owner; the list is kept, so refilling it costs no allocation.</summary>
    public List<MapMark> Marks { get; } = [];

    public Color4 BackColor { get; set; } = new(0f, 0f, 0f, 0.45f);
    public Color4 OutlineColor { get; set; } = Color4.White;
    public Color4 HighlightColor { get; set; } = Color4.White;

    /// <summary>A dot's size, reference pixels.</summary>
    public float DotSize { get; set; } = 12f;

    /// <summary>Room between the rectangle's edge and the map's area, reference pixels.</summary>
    public float Padding { get; set; } = 8f;

    /// <summary>Screen pixels per map unit, and where the area's (AreaMin.X, AreaMax.Y) corner lands, in a rectangle at a scale.</summary>
    public (float PixelsPerUnit, Vector2 TopLeft) Fit(UiRect rect, float scale)
    {
        var pad = Padding * scale;
        var span = Vector2.Max(AreaMax - AreaMin, new Vector2(1e-3f));
        var room = Vector2.Max(new Vector2(rect.Width, rect.Height) - new Vector2(2f * pad), Vector2.Zero);
        var perUnit = MathF.Min(room.X / span.X, room.Y / span.Y);
        var used = span * perUnit;
        var topLeft = new Vector2(rect.X + (rect.Width - used.X) * 0.5f, rect.Y + (rect.Height - used.Y) * 0.5f);
        return (perUnit, topLeft);
    }

    /// <summary>Where a map point lands on the screen, in a rectangle at a scale.</summary>
    public Vector2 ToScreen(Vector2 point, UiRect rect, float scale)
    {
        var (perUnit, topLeft) = Fit(rect, scale);
        return topLeft + new Vector2(point.X - AreaMin.X, AreaMax.Y - point.Y) * perUnit;
    }
}
