/*
 * Paints the 2D interface with Raylib from the list of widgets that the engine's UI hands over
 * each frame. Draw gathers that list, then picks a routine by each widget's type, passing on the
 * rectangle and scale already worked out for it; later items cover earlier ones. The routines for
 * marks, arrows and the map share FillMark for their symbols, and buttons, labels and arrow
 * captions share DrawText. The only state kept between frames is the item list and the font. The
 * font lives on the graphics device, so the object has to be built after the window opens and
 * disposed before it closes.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>Draws the screen's widgets on top of the 3D view, back to front in the layout's own order.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Reused from frame to frame to spare an allocation. Draw does not empty it, so it counts on
    /// CollectDrawList to do that.
    /// </summary>
    private readonly List<UiDrawItem> _items = [];
    private readonly UiFont _font;

    /// <summary>
    /// A font that fails to load does not throw here: UiFont falls back to Raylib's default one, so
    /// _font is set either way.
    /// </summary>
    public UiRenderer(Log log) => _font = UiFont.Load(log);

    /// <summary>The font the texts are drawn in.</summary>
    public UiFont Font => _font;

    /// <summary>
    /// Must run between Raylib's BeginDrawing and EndDrawing. A widget of a type without a case
    /// below is passed over.
    /// </summary>
    public void Draw(Engine engine)
    {
        var ui = engine.Ui;
        ui.CollectDrawList(_items);
        foreach (var (widget, rect, scale) in _items)
        {
            switch (widget)
            {
                // A Button is also a Panel, so its case has to come before the Panel one.
                case Button button:
                    DrawButton(button, rect, scale, ui.TextHeight(button.LabelSize, scale));
                    break;
                case Panel panel:
                    DrawPanel(panel, rect, scale);
                    break;
                case TextLabel label:
                    DrawText(label.Text, rect, ui.TextHeight(label.FontSize, scale), label.Color, label.Alignment, label.VerticalAlignment, shadow: true);
                    break;
                case ProgressBar bar:
                    DrawBar(bar, rect);
                    break;
                case Joystick stick:
                    // The stick gets no rectangle or scale: it carries its own screen position and
                    // radii.
                    DrawJoystick(stick);
                    break;
                case MarkIcon mark:
                    DrawMark(mark, rect, scale);
                    break;
                case EdgeArrow arrow:
                    DrawArrow(arrow, rect, scale, ui.TextHeight(arrow.LabelSize, scale));
                    break;
                case MarkMap map:
                    DrawMap(map, rect, scale);
                    break;
            }
        }
    }

    private static void DrawPanel(Panel panel, UiRect rect, float scale)
    {
        var r = ToRaylib(rect);
        var roundness = Math.Clamp(panel.Roundness, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 12, Colors.ToRaylib(panel.FillColor));
        // A width of zero means no outline, while any positive one is kept at 1 px or more: 2 at
        // scale 0.25 would be 0.5 px and is drawn as 1.
        if (panel.OutlineWidth > 0f)
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, MathF.Max(1f, panel.OutlineWidth * scale), Colors.ToRaylib(panel.OutlineColor));
    }

    private void DrawButton(Button button, UiRect rect, float scale, float labelHeight)
    {
        // A soft drop under the button, and the face sinking onto it while pressed, make it read as pressable.
        var drop = MathF.Max(2f, 4f * scale);
        var roundness = Math.Clamp(button.Roundness, 0f, 1f);
        // The face sinks by 60% of the drop and the shadow stays put: at scale 1 it moves 2.4 of 4
        // px, leaving 1.6 px of shadow showing.
        var face = button.IsPressed ? rect with { Y = rect.Y + drop * 0.6f } : rect;
        var shadow = rect with { Y = rect.Y + drop };
        // The shadow fades with the face, so a half-transparent button casts alpha 35 instead of
        // 70.
        Raylib.DrawRectangleRounded(ToRaylib(shadow), roundness, 12, new Color(0, 0, 0, (int)(70 * Math.Clamp(button.FillColor.A, 0f, 1f))));
        // The ring is made of filled shapes, so it must be drawn before the face, which then
        // covers its middle.
        if (button.IsHighlighted) DrawFocusRing(face, roundness, scale);
        DrawPanel(button, face, scale);
        if (button.Label.Length > 0)
            DrawText(button.Label, face, labelHeight, button.LabelColor, TextAlignment.Center, VerticalAlignment.Middle, shadow: false);
    }

    /// <summary>The focus and hover highlight: a dark gap and a bright ring round the face, readable on any colour.</summary>
    private static void DrawFocusRing(UiRect face, float roundness, float scale)
    {
        var gap = MathF.Max(2f, 3f * scale);
        var ring = MathF.Max(2f, 4f * scale);
        // Both rectangles grow evenly on all sides. At scale 1 the outer one reaches 7 px past the
        // face and the inner one 3 px, which leaves a 4 px bright ring round a 3 px dark gap.
        var outer = new UiRect(face.X - gap - ring, face.Y - gap - ring, face.Width + 2 * (gap + ring), face.Height + 2 * (gap + ring));
        var inner = new UiRect(face.X - gap, face.Y - gap, face.Width + 2 * gap, face.Height + 2 * gap);
        Raylib.DrawRectangleRounded(ToRaylib(outer), roundness, 12, new Color(255, 236, 120, 255));
        Raylib.DrawRectangleRounded(ToRaylib(inner), roundness, 12, new Color(20, 24, 20, 255));
    }

    private static void DrawBar(ProgressBar bar, UiRect rect)
    {
        var roundness = Math.Clamp(bar.Roundness, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, 12, Colors.ToRaylib(bar.BackColor));
        var fill = bar.FillRect(rect);
        // A fill narrower than one pixel is left out, so an empty bar shows only its back.
        if (fill.Width >= 1f) Raylib.DrawRectangleRounded(ToRaylib(fill), roundness, 12, Colors.ToRaylib(bar.FillColor));
    }

    private static void DrawMark(MarkIcon mark, UiRect rect, float scale)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        // Written as a negated comparison so that a NaN size is turned away too; "size < 1" would
        // let it through.
        if (!(size >= 1f)) return;
        var centre = rect.Center;
        var outline = mark.OutlineWidth * scale;
        if (outline > 0f) FillMark(mark.Shape, centre, size * 0.5f + outline, Colors.ToRaylib(mark.OutlineColor));
        FillMark(mark.Shape, centre, size * 0.5f, Colors.ToRaylib(mark.Color));
    }

    private void DrawArrow(EdgeArrow arrow, UiRect rect, float scale, float labelHeight)
    {
        var (centre, pointing) = arrow.Placement(rect, scale);
        // A zero direction means there is nothing to point at, so badge and caption are left out
        // as well.
        if (pointing == Vector2.Zero) return;
        var radius = arrow.BadgeSize * 0.5f * scale;
        var outline = Colors.ToRaylib(arrow.OutlineColor);
        var fill = Colors.ToRaylib(arrow.Color);
        // The head: a triangle from the badge's rim outward, outlined by a larger one behind it.
        var side = new Vector2(-pointing.Y, pointing.X);
        var border = MathF.Max(2f, 3f * scale);
        // Outline, then fill, then the badge's discs on top, which hide the base of the head. The
        // sizes hold for a pointing vector of length 1.
        Head(centre, pointing, side, radius + border * 0.5f, radius * 0.95f + border, radius * 0.75f + border * 1.6f, outline);
        Head(centre, pointing, side, radius, radius * 0.95f, radius * 0.75f, fill);
        Raylib.DrawCircleV(centre, radius + border, outline);
        Raylib.DrawCircleV(centre, radius, fill);
        FillMark(arrow.Shape, centre, radius * 0.55f + MathF.Max(1f, scale), new Color(20, 20, 22, 255));
        FillMark(arrow.Shape, centre, radius * 0.55f, Raylib_cs.Color.White);
        if (arrow.Label.Length == 0) return;
        var size = labelHeight;
        // The box only centres the caption: DrawText does not clip, so a longer label runs out
        // evenly on both sides.
        var words = new UiRect(centre.X - radius * 2f, centre.Y + radius + border + 2f * scale, radius * 4f, size * 1.2f);
        // Below the badge, or above it when the badge sits at the screen's foot.
        if (words.Bottom > rect.Bottom) words = words with { Y = centre.Y - radius - border - 2f * scale - words.Height };
        DrawText(arrow.Label, words, size, Color4.White, TextAlignment.Center, VerticalAlignment.Middle, shadow: true);
    }

    // A triangle whose base runs across the pointing line at `from` along it, tip at `reach`, half as wide as `half`.
    private static void Head(Vector2 centre, Vector2 pointing, Vector2 side, float from, float reach, float half, Color color)
    {
        // The tip lies at from + reach and the base at 0.55 of from, inside the badge. With radius
        // 20 the filled head has its tip 39 px from the centre, its base at 11 px, and reaches 15
        // px to either side.
        var tip = centre + pointing * (from + reach);
        var a = centre + pointing * (from * 0.55f) + side * half;
        var b = centre + pointing * (from * 0.55f) - side * half;
        // Raylib fills counter-clockwise triangles on a y-down screen: order the corners so.
        if (Cross(a - tip, b - tip) > 0f) (a, b) = (b, a);
        Raylib.DrawTriangle(tip, a, b, color);
    }

    /// <summary>
    /// Positive when v lies clockwise of u on a y-down screen: right (1, 0) and down (0, 1) give 1.
    /// Head swaps its base corners in that case.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void DrawMap(MarkMap map, UiRect rect, float scale)
    {
        var r = ToRaylib(rect);
        Raylib.DrawRectangleRounded(r, 0.08f, 8, Colors.ToRaylib(map.BackColor));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.08f, 8, MathF.Max(1f, 2f * scale), Colors.ToRaylib(map.OutlineColor));
        // Fit and ToScreen take the same rectangle and scale, so area sizes and mark positions
        // agree.
        var (perUnit, _) = map.Fit(rect, scale);
        var dot = map.DotSize * 0.5f * scale;
        var ink = new Color(20, 20, 22, 255);
        foreach (var mark in map.Marks)
        {
            var at = map.ToScreen(mark.Position, rect, scale);
            var color = mark.Color;
            if (mark.Faded) color = color with { A = color.A * 0.35f };
            if (mark.IsArea)
            {
                var size = mark.Size * perUnit;
                Raylib.DrawRectangleV(at - size * 0.5f, size, Colors.ToRaylib(color));
                // The symbol takes 30% of the area's shorter side but no more than a normal dot: a
                // 20 by 50 px area with dot 8 gives 6. Below 2 px it is dropped.
                var markHalf = MathF.Min(MathF.Min(size.X, size.Y) * 0.3f, dot);
                if (markHalf >= 2f) FillMark(mark.Shape, at, markHalf, mark.Faded ? ink with { A = 90 } : ink);
                continue;
            }
            if (mark.Highlight)
            {
                // Two discs make the ring: with dot 10 the highlight colour shows from 14.5 to 19
                // px, and the mark itself is drawn over the dark middle.
                Raylib.DrawCircleV(at, dot * 1.9f, Colors.ToRaylib(map.HighlightColor));
                Raylib.DrawCircleV(at, dot * 1.45f, ink);
            }
            // The ink lies under the whole mark, so a faded mark looks darker here, not just
            // fainter.
            FillMark(mark.Shape, at, dot + MathF.Max(1f, scale), ink);
            FillMark(mark.Shape, at, dot, Colors.ToRaylib(color));
        }
    }

    /// <summary>A shape of the given half-size about its centre; triangles go counter-clockwise, as Raylib fills them.</summary>
    private static void FillMark(MarkShape shape, Vector2 centre, float half, Color color)
    {
        switch (shape)
        {
            case MarkShape.Circle:
                Raylib.DrawCircleV(centre, half, color);
                break;
            case MarkShape.Triangle:
                Raylib.DrawTriangle(centre + new Vector2(0f, -half), centre + new Vector2(-half, half * 0.8f), centre + new Vector2(half, half * 0.8f), color);
                break;
            case MarkShape.Square:
                // At 1.6 half-sizes the corners reach about 1.13 half-sizes from the centre; a
                // side of 2 would reach 1.41 and look larger than the other shapes.
                var side = half * 1.6f;
                Raylib.DrawRectangleV(centre - new Vector2(side * 0.5f), new Vector2(side), color);
                break;
            case MarkShape.Diamond:
                // Without rotation the four corners fall right, down, left and up, which makes the
                // diamond.
                Raylib.DrawPoly(centre, 4, half, 0f, color);
                break;
            case MarkShape.Star:
                FillStar(centre, half, color);
                break;
        }
    }

    /// <summary>Five points about a pentagon: a point and its two neighbouring notches make each triangle.</summary>
    private static void FillStar(Vector2 centre, float half, Color color)
    {
        var inner = half * 0.45f;
        Raylib.DrawPoly(centre, 5, inner * 1.02f, -90f, color);
        for (var k = 0; k < 5; k++)
        {
            // Minus 90 degrees is straight up. For k = 0 the tip is at -90 and its notches at -126
            // and -54; the next tip, at -18, shares the notch at -54. Tip, left, right is
            // counter-clockwise for each k.
            var tip = Corner(centre, half, -90f + k * 72f);
            var left = Corner(centre, inner, -90f + k * 72f - 36f);
            var right = Corner(centre, inner, -90f + k * 72f + 36f);
            Raylib.DrawTriangle(tip, left, right, color);
        }
    }

    private static Vector2 Corner(Vector2 centre, float radius, float degrees)
    {
        // Zero degrees points right, and growing angles turn clockwise because y runs down the
        // screen.
        var a = degrees * MathF.PI / 180f;
        return centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static void DrawJoystick(Joystick stick)
    {
        if (!stick.IsShown) return;
        var centre = stick.BaseCentre;
        var radius = stick.ScreenRadius;
        var knob = stick.ScreenKnobRadius;
        Raylib.DrawCircleV(centre, radius + knob * 0.25f, Colors.ToRaylib(stick.BaseColor));
        // The rim is the base colour at 2.5 times its alpha, capped at 1: 0.3 becomes 0.75, and
        // 0.4 or more becomes opaque.
        Raylib.DrawCircleLinesV(centre, radius + knob * 0.25f, Colors.ToRaylib(stick.BaseColor with { A = MathF.Min(1f, stick.BaseColor.A * 2.5f) }));
        Raylib.DrawCircleV(stick.KnobPosition + new Vector2(0f, knob * 0.08f), knob, new Color(0, 0, 0, 50));
        Raylib.DrawCircleV(stick.KnobPosition, knob, Colors.ToRaylib(stick.KnobColor));
    }

    /// <summary>
    /// The shadow flag is only a request: a colour whose red, green and blue add up to 1.5 or less
    /// gets none.
    /// </summary>
    private void DrawText(string text, UiRect rect, float size, Color4 color, TextAlignment align, VerticalAlignment vertical, bool shadow)
    {
        // NaN fails every comparison, so it passes "size < 1" and needs the finite check.
        if (text.Length == 0 || size < 1f || !float.IsFinite(size)) return;
        // Must match the spacing UiFont.Measure uses, or centred and right-aligned text would sit
        // off its place.
        var spacing = size * UiFont.SpacingShare;
        var measured = _font.Measure(text, size);
        var x = align switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.Right - measured.X,
            _ => rect.X + (rect.Width - measured.X) * 0.5f,
        };
        var y = vertical switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - measured.Y,
            _ => rect.Y + (rect.Height - measured.Y) * 0.5f,
        };
        // Whole pixels keep centred text from landing on half a pixel, where its glyphs would
        // blur.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        // Light text over the bright field needs a dark edge to stay readable.
        if (shadow && color.R + color.G + color.B > 1.5f)
            Raylib.DrawTextEx(_font.Font, text, at + new Vector2(0f, MathF.Max(1f, size * 0.06f)), size, spacing, new Color(0, 0, 0, (int)(110 * Math.Clamp(color.A, 0f, 1f))));
        Raylib.DrawTextEx(_font.Font, text, at, size, spacing, Colors.ToRaylib(color));
    }

    private static Rectangle ToRaylib(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        _font.Dispose();
    }
}
