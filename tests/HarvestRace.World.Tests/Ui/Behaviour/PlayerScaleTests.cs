/*
 * Checks that the player's scale multiplies the window scale in drawing, in hit testing and in
 * text height alike. The tests set ScreenSize and PlayerScale on a fresh UiScene, and those about
 * placement read the result through DrawnOf, which asks the UI for its draw list. Presses are sent
 * as two frames, pointer down and then up, because the click is counted on the release.
 */
using System.Numerics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

/// <summary>The player's UI scale on top of the window's: what is drawn, what the pointer finds and what fits the screen.</summary>
public sealed class PlayerScaleTests
{
    /// <summary>
    /// Assert.Single fails when the widget is missing from the draw list or is in it twice, so the
    /// returned item is the one place where it is drawn.
    /// </summary>
    private static UiDrawItem DrawnOf(UiScene ui, Widget widget)
    {
        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawList(items);
        return Assert.Single(items, i => i.Widget == widget);
    }

    [Theory]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 0.75f)]
    [InlineData(800, 600, 2f)]
    public void A_button_is_pressed_where_it_is_drawn_at_any_scale(int width, int height, float playerScale)
    {
        var ui = new UiScene();
        ui.Ui.ScreenSize = new Vector2(width, height);
        ui.Ui.PlayerScale = playerScale;
        var (button, clicks) = ui.CountingButton("B", 100, 80, 120, 60);

        var drawn = DrawnOf(ui, button);
        // At 800x600 the window scale is 800 / 1280 = 0.625, so a player scale of 2 gives 1.25 and
        // the button is drawn at (125, 100) with a size of 150x75.
        var scale = ui.Ui.WindowScale * playerScale;
        Assert.Equal(new UiRect(100 * scale, 80 * scale, 120 * scale, 60 * scale), drawn.Rect);
        Assert.Equal(scale, drawn.Scale, 5);
        Assert.Equal(drawn.Rect, button.ScreenRect);

        // Just outside what is drawn, where the button would be at another scale, nothing is pressed.
        var outside = new Vector2(drawn.Rect.Right + 2, drawn.Rect.Bottom + 2);
        // At 1280x720 and 0.75 the drawn button ends at (165, 105), so this probe is (167, 107),
        // which a hit test at scale 1 would still count as inside.
        ui.Frame(outside.X, outside.Y, down: true);
        ui.Frame(outside.X, outside.Y, down: false);
        Assert.Equal(0, clicks());

        var inside = new Vector2(drawn.Rect.Right - 2, drawn.Rect.Bottom - 2);
        ui.Frame(inside.X, inside.Y, down: true);
        ui.Frame(inside.X, inside.Y, down: false);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_card_larger_than_the_screen_shrinks_to_fit_and_its_buttons_are_pressed_where_drawn()
    {
        var ui = new UiScene();
        ui.Ui.ScreenSize = new Vector2(800, 600);
        ui.Ui.PlayerScale = 2f;
        // At 0.625 * 2 = 1.25 the card would be 550x750 pixels. Only its height is over the
        // 800x600 screen, so the height decides how far it shrinks.
        var card = new SceneObject(ui.Engine, "Card", ui.UiRoot.Owner).AddComponent<Panel>(p =>
            p.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(440, 600)));
        var (button, clicks) = ui.CountingButton("B", 20, 500, 400, 80, card.Owner);

        var drawnCard = DrawnOf(ui, card);
        var margin = UiSystem.FitMargin * ui.Ui.WindowScale;
        Assert.Equal(600 - 2 * margin, drawnCard.Rect.Height, 3);
        Assert.True(drawnCard.Rect.Top >= 0 && drawnCard.Rect.Bottom <= 600 + 1e-3f, $"{drawnCard.Rect}");
        Assert.True(drawnCard.Scale < ui.Ui.Scale);

        var drawn = DrawnOf(ui, button);
        // The button must take the card's reduced scale: at the full 1.25 its bottom edge, 580
        // units down the card, would lie 725 pixels below the card's top.
        Assert.Equal(drawnCard.Scale, drawn.Scale);
        Assert.Equal(drawn.Rect, button.ScreenRect);
        Assert.True(drawn.Rect.Bottom <= drawnCard.Rect.Bottom + 1e-3f);
        ui.Frame(drawn.Rect.Center.X, drawn.Rect.Center.Y, down: true);
        ui.Frame(drawn.Rect.Center.X, drawn.Rect.Center.Y, down: false);
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Finite values are clamped to 0.75 and 2. A value that is not finite gives 1, so positive
    /// infinity does not end at the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(3f, 2f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_player_scale_stays_within_its_steps(float asked, float kept)
    {
        var ui = new UiScene();
        ui.Ui.PlayerScale = asked;
        Assert.Equal(kept, ui.Ui.PlayerScale);
        Assert.Equal(ui.Ui.WindowScale * kept, ui.Ui.Scale);
    }

    /// <summary>
    /// At 800x600 a font of 40 gives 40 * 0.625 = 25 pixels, while a font of 10 would give 6.25 and
    /// is raised to 14. The minimum grows with the player's scale, so at 2 the same font is raised
    /// to 28.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1f, 10f, 14f)]
    [InlineData(800, 600, 2f, 10f, 28f)]
    [InlineData(800, 600, 1f, 40f, 25f)]
    [InlineData(1920, 1080, 1f, 14f, 21f)]
    [InlineData(1280, 720, 0.75f, 20f, 15f)]
    public void No_text_is_drawn_below_the_smallest_height(int width, int height, float playerScale, float fontSize, float pixels)
    {
        var ui = new UiScene();
        ui.Ui.ScreenSize = new Vector2(width, height);
        ui.Ui.PlayerScale = playerScale;
        Assert.Equal(pixels, ui.Ui.TextHeight(fontSize, ui.Ui.Scale), 4);
    }

    [Fact]
    public void Changing_the_scale_lays_the_screen_out_again_at_once()
    {
        var ui = new UiScene();
        var button = ui.Add<Button>("B", 10, 10, 100, 50);
        // This first collection makes the UI lay out at scale 1. No frame runs before the second
        // one, so a layout kept across the change would still show a width of 100 and not 150.
        var before = DrawnOf(ui, button).Rect;
        ui.Ui.PlayerScale = 1.5f;
        Assert.Equal(before.Width * 1.5f, DrawnOf(ui, button).Rect.Width, 3);
    }
}
