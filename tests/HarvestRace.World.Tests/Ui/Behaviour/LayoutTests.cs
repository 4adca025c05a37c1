/*
 * Checks where widgets land on the screen and in which order they are drawn. Rectangles are read
 * straight from `ScreenRect` without running a frame, so they must follow the current anchors,
 * parents and `ScreenSize` at the moment of reading. The drawing tests collect the draw list into
 * a list of their own and compare its widgets in order, back to front.
 */
using System.Numerics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

public sealed class LayoutTests
{
    // anchorFrom, anchorTo, origin, offset, size → expected rect on a 1280 x 720 screen at scale 1.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)] // top-left point anchor
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 50f, 1160f, 20f, 100f, 50f)] // top-right corner, origin on the corner
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -10f, 200f, 40f, 540f, 670f, 200f, 40f)] // bottom centre
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 300f, 100f, 490f, 310f, 300f, 100f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)] // the defaults fill the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)] // stretch with margins
    [InlineData(0f, 0.75f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 1280f, 180f)] // bottom strip, stretched across
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, -10f, -10f, 640f, 360f, 0f, 0f)] // a negative size stays empty
    public void A_widget_resolves_its_rectangle_from_anchors_origin_offset_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float originX, float originY,
        float offX, float offY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        // The size is the anchor span plus `Size`, not below zero. The position is the point
        // between the anchors picked by `Origin`, plus `Offset`, minus `Origin` times the size.
        // Stretch with margins: 1280 - 40 = 1240 wide, and 640 - 0.5 × 1240 = 20 for x. The empty
        // case starts at 640 and not 645, so the size is cut to zero before the origin is applied.
        var ui = new UiScene();
        var widget = new SceneObject(ui.Engine, "w", ui.UiRoot.Owner).AddComponent<Widget>(c =>
        {
            c.AnchorFrom = new Vector2(aMinX, aMinY);
            c.AnchorTo = new Vector2(aMaxX, aMaxY);
            c.Origin = new Vector2(originX, originY);
            c.Offset = new Vector2(offX, offY);
            c.Size = new Vector2(sizeX, sizeY);
        });
        Assert.Equal(new UiRect(x, y, w, h), widget.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_in_their_parent_widget_and_plain_objects_in_between_pass_it_through()
    {
        var ui = new UiScene();
        var panel = ui.Add<Panel>("panel", 100, 50, 400, 200);
        // Has no widget and thus no rectangle, so the child must be laid out against the panel
        // above it.
        var group = new SceneObject(ui.Engine, "no widget here", panel.Owner);
        var child = new SceneObject(ui.Engine, "child", group).AddComponent<Widget>(w => w.Stretch(left: 10, top: 20, right: 30, bottom: 40));
        var corner = new SceneObject(ui.Engine, "corner", child.Owner).AddComponent<Widget>(w =>
            w.PlaceAt(Vector2.One, new Vector2(-5, -5), new Vector2(20, 10)));

        // The child is the panel's (100, 50, 400, 200) less its margins. It ends at (470, 210), so
        // the corner widget, 5 in from there and 20 x 10 in size, starts at (445, 195).
        Assert.Equal(new UiRect(110, 70, 360, 140), child.ScreenRect);
        Assert.Equal(new UiRect(445, 195, 20, 10), corner.ScreenRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 1920 x 720 that is the
    /// smaller of 1.5 and 1, so the layout still fits and the extra width is left over.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(2560f, 1440f, 2f)]
    [InlineData(640f, 360f, 0.5f)]
    [InlineData(1920f, 720f, 1f)] // wider than the reference: the height decides
    [InlineData(1280f, 1440f, 1f)] // taller: the width decides
    public void The_scale_fits_the_reference_layout_into_the_screen(float width, float height, float scale)
    {
        var ui = new UiScene();
        ui.Ui.ScreenSize = new Vector2(width, height);
        Assert.Equal(scale, ui.Ui.Scale, 5);
    }

    [Fact]
    public void A_resized_screen_keeps_the_layout_proportional_and_the_draw_list_agrees()
    {
        var ui = new UiScene();
        var button = new SceneObject(ui.Engine, "settings", ui.UiRoot.Owner).AddComponent<Button>(b =>
            b.PlaceAt(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(80, 80)));
        // Resized after the button was placed, so its rectangle must be worked out anew. The scale
        // is 1.5: the margin of 20 becomes 30 and the size of 80 becomes 120.
        ui.Ui.ScreenSize = new Vector2(1920, 1080);

        Assert.Equal(new UiRect(1920 - 30 - 120, 30, 120, 120), button.ScreenRect);
        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawList(items);
        Assert.Equal(button.ScreenRect, Assert.Single(items, i => i.Widget == button).Rect);
    }

    [Fact]
    public void The_draw_list_holds_visible_widgets_back_to_front_and_skips_hidden_subtrees()
    {
        var ui = new UiScene();
        var back = ui.Add<Panel>("back", 0, 0, 100, 100);
        var label = ui.Add<TextLabel>("label", 0, 0, 50, 20, back.Owner);
        var hidden = ui.Add<Panel>("hidden", 0, 0, 100, 100);
        ui.Add<Button>("inside hidden", 0, 0, 10, 10, hidden.Owner);
        // Switches off the object, which takes the button inside with it. Below, `Enabled` is
        // cleared on the component alone, so the bar inside is still drawn.
        hidden.Owner.SwitchOff();
        var disabled = ui.Add<Panel>("disabled", 0, 0, 10, 10);
        disabled.Enabled = false;
        var childOfDisabled = ui.Add<ProgressBar>("bar", 0, 0, 10, 10, disabled.Owner);
        // A joystick at rest is still listed, so the list says which widgets are visible and not
        // whether they have anything to show.
        var front = ui.Add<Joystick>("front", 0, 0, 100, 100);

        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawList(items);
        // A switched-off component hides only itself; a switched-off object hides everything inside it.
        Assert.Equal<Widget>([ui.UiRoot, back, label, childOfDisabled, front], items.Select(i => i.Widget));
    }

    [Fact]
    public void Ui_roots_draw_by_draw_order_then_creation_and_an_inactive_root_draws_nothing()
    {
        var ui = new UiScene();
        // Created before both panels, yet its draw order of 5 puts this root and its whole subtree
        // after the main root's.
        var top = new SceneObject(ui.Engine, "top").AddComponent<UiRoot>(c => c.DrawOrder = 5);
        var topPanel = ui.Add<Panel>("on top", 0, 0, 10, 10, top.Owner);
        var mainPanel = ui.Add<Panel>("main", 0, 0, 10, 10);
        var off = new SceneObject(ui.Engine, "off").AddComponent<UiRoot>();
        ui.Add<Panel>("never", 0, 0, 10, 10, off.Owner);
        off.Owner.SwitchOff();

        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawList(items);
        Assert.Equal<Widget>([ui.UiRoot, mainPanel, top, topPanel], items.Select(i => i.Widget));
        // Visibility needs a UI root among the ancestors; being switched on is not enough.
        Assert.False(new SceneObject(ui.Engine, "stray").AddComponent<Panel>().IsVisible); // not under a UI root
    }
}
