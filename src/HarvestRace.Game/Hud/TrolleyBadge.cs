/*
 * Builds the badge once from plain widgets under the caller's parent and keeps no reference to
 * them, so the caller must write later counts into the returned label.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>A small trolley with a bale on it and the number of bales it carries beside it.</summary>
public static class TrolleyBadge
{
    private static readonly Color4 Body = new(0.55f, 0.36f, 0.20f);
    private static readonly Color4 Wheel = new(0.12f, 0.12f, 0.12f);

    /// <summary>The badge at <paramref name="offset"/> from its parent's left middle; returns its count label.</summary>
    public static TextLabel Build(SceneObject parent, Vector2 offset, Color4 bale, float fontSize)
    {
        // Holds the bale, body and wheels only; the count is a sibling under the parent, so moving
        // or hiding this box leaves the number behind.
        var box = Widget.Add<Widget>(parent, "Trolley", w =>
        {
            w.PlaceAt(new Vector2(0f, 0.5f), offset, new Vector2(34, 24));
        });
        Widget.Add<Panel>(box.Owner, "Bale", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 1), new Vector2(16, 10));
            p.Color = bale;
            p.Roundness = 0.4f;
            p.BlocksPointer = false;
        });
        Widget.Add<Panel>(box.Owner, "Body", p =>
        {
            // The bale spans 1 to 11 down the box and the body starts at 10, so they overlap by
            // one and no gap shows.
            p.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(30, 8));
            p.Color = Body;
            p.Roundness = 0.3f;
            p.BlocksPointer = false;
        });
        // Offsets from the box's middle: wheels 8 wide reach 12 either way, inside the body's 15.
        foreach (var x in new[] { -8f, 8f })
            Widget.Add<MarkIcon>(box.Owner, "Wheel", m =>
            {
                m.PlaceAt(new Vector2(0.5f, 1f), new Vector2(x, 0), new Vector2(8, 8));
                m.Origin = new Vector2(0.5f, 1f);
                m.Shape = MarkShape.Circle;
                m.Color = Wheel;
                m.OutlineColor = Color4.White;
                m.OutlineWidth = 1f;
            });
        return Widget.Add<TextLabel>(parent, "TrolleyCount", t =>
        {
            // The 38 clears the 34-wide trolley with a gap of 4; the height follows the font, 26
            // for size 20.
            t.PlaceAt(new Vector2(0f, 0.5f), offset + new Vector2(38, 0), new Vector2(34, fontSize * 1.3f));
            t.Origin = new Vector2(0f, 0.5f);
            t.Alignment = TextAlignment.Left;
            t.FontSize = fontSize;
            t.Color = Color4.White;
            t.Text = "0";
        });
    }
}
