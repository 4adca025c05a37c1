using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// Where the top middle of the HUD goes: between the corners' buttons while the standing strip fits there at its
/// asked size and each banner at no less than its size at 100 %; else under the right corner's button, right of the
/// left corner's two; else under both corners across the screen's width. So a large UI scale never makes it smaller
/// than asked for nothing. It lays out again only when the screen, the scale or the strip's width changes.
/// </summary>
public sealed class TopRowLayout : Component
{
    /// <summary>How far the stack moves down under the right corner's button, reference pixels, with a gap.</summary>
    public const float RightDrop = 62f;

    /// <summary>How far the stack moves down under both corners, reference pixels: under the pause button, with a gap.</summary>
    public const float Drop = 116f;

    /// <summary>The width of a top corner's buttons and their gap, reference pixels.</summary>
    public float CornerColumn { get; set; }

    /// <summary>The standing strip, which must keep its asked size.</summary>
    public Widget? Strip { get; set; }

    /// <summary>The banners, which may shrink but not below their size at 100 %.</summary>
    public List<Widget> Banners { get; } = [];

    /// <summary>The stretched holders of the strip and the banners.</summary>
    public List<Widget> Areas { get; } = [];

    /// <summary>The wayfinding arrows' area, kept below the strip, and its top margin while the stack is between the corners.</summary>
    public Widget? Arrows { get; set; }
    public float ArrowsTop { get; set; }

    /// <summary>How far down the stack is now, reference pixels: 0 between the corners.</summary>
    public float Down { get; private set; }

    private (float Width, float Height, float Scale, float Strip) _seen = (-1, -1, -1, -1);

    protected override void OnLateFrame()
    {
        var ui = Engine.Ui;
        var seen = (ui.ScreenSize.X, ui.ScreenSize.Y, ui.Scale, Strip?.Size.X ?? 0f);
        if (seen == _seen) return;
        _seen = seen;
        var (left, right) = (CornerColumn, CornerColumn);
        Down = 0f;
        if (!Fits(ui, left + right))
        {
            (right, Down) = (0f, RightDrop);
            if (!Fits(ui, left)) (left, Down) = (0f, Drop);
        }
        foreach (var area in Areas) area.Stretch(left: left, top: Down, right: right);
        Arrows?.Stretch(top: ArrowsTop + Down);
    }

    /// <summary>Whether the strip and the banners fit a room as wide as the screen less <paramref name="taken"/> reference pixels.</summary>
    private bool Fits(UiSystem ui, float taken)
    {
        var scale = ui.Scale;
        var room = ui.ScreenSize.X - taken * scale;
        if (Strip is not null && Strip.Size.X * scale > room) return false;
        // A banner shrunk to fit keeps a margin to the room's edges; it may come out smaller than asked, but not than at 100 %.
        var fitted = room - 2f * UiSystem.FitMargin * ui.WindowScale;
        foreach (var banner in Banners)
            if (banner.Size.X * scale > room && fitted / banner.Size.X < ui.WindowScale) return false;
        return true;
    }
}
