/*
 * Feeds the UI sizes, positions, values and texts that a platform or caller could get wrong, and
 * checks that it keeps a finite, usable state. It also destroys widgets in the middle of a press,
 * where the UI still holds a reference to them. Each test builds its own UiScene at 1280x720, the
 * size that the expected fallbacks refer to.
 */
using System.Numerics;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Robustness;

public sealed class UiInputRobustnessTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)] // a minimised window: one pixel, never a zero scale
    [InlineData(-50f, 300f, 1f, 300f)]
    [InlineData(float.NaN, 300f, 1280f, 720f)] // not a number: the old size stays
    [InlineData(800f, float.PositiveInfinity, 1280f, 720f)]
    public void Bad_screen_sizes_fall_back_to_a_usable_size(float width, float height, float expectedWidth, float expectedHeight)
    {
        var ui = new UiScene();
        ui.Ui.ScreenSize = new Vector2(width, height);
        // Each finite axis is raised to at least 1 on its own, so (-50, 300) becomes (1, 300). One
        // axis that is not finite rejects the whole size.
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), ui.Ui.ScreenSize);
        Assert.True(float.IsFinite(ui.Ui.Scale) && ui.Ui.Scale > 0);
        ui.Engine.RunFrames(2);
    }

    [Fact]
    public void A_pointer_that_is_not_a_number_hits_nothing_and_does_not_poison_the_stick()
    {
        var ui = new UiScene();
        var (_, clicks) = ui.CountingButton("b", 0, 0, 1280, 200);
        var stick = ui.Add<Joystick>("stick", 0, 200, 1280, 520);

        ui.Frame(float.NaN, float.NaN, down: true);
        ui.Frame(float.NaN, float.NaN, down: false);
        Assert.Equal(0, clicks());

        // The stick is first held with a good position, so the bad one arrives in mid-drag, where
        // it could spoil the kept direction.
        ui.Frame(640, 400, down: true);
        ui.Frame(float.NaN, float.PositiveInfinity, down: true);
        Assert.True(float.IsFinite(stick.Horizontal) && float.IsFinite(stick.Vertical));
        Assert.True(stick.Direction.Length() <= 1f);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void A_progress_bar_keeps_its_value_in_range(float value, float expected)
    {
        var ui = new UiScene();
        var bar = ui.Add<ProgressBar>("loading", 0, 0, 400, 20);
        bar.Value = value;
        Assert.Equal(expected, bar.Value);
        // The filled part is the value's share of the width: 0.25 of 400 gives 100, and 7 is cut
        // to 1 and gives 400.
        Assert.Equal(400 * expected, bar.FillRect(bar.ScreenRect).Width);
    }

    [Fact]
    public void Null_texts_read_as_empty()
    {
        var ui = new UiScene();
        var label = ui.Add<TextLabel>("score", 0, 0, 100, 40);
        var button = ui.Add<Button>("b", 0, 0, 100, 40);
        label.Text = null!;
        button.Label = null!;
        Assert.Equal("", label.Text);
        Assert.Equal("", button.Label);
    }

    [Fact]
    public void Destroying_a_held_button_or_the_ui_root_mid_press_clicks_nothing_and_keeps_running()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("b", 0, 0, 100, 100);
        ui.Frame(50, 50, down: true);
        button.Owner.Destroy();
        // The release comes over the place where the button was, and the UI must have dropped its
        // hold on it.
        ui.Frame(50, 50, down: false);
        Assert.Equal(0, clicks());
        Assert.Null(ui.Ui.Held);

        var stick = ui.Add<Joystick>("stick", 0, 200, 1280, 520);
        ui.Frame(640, 400, down: true);
        Assert.True(stick.IsHeld);
        // Destroying the root takes the stick with it while it is held, so the next frame must let
        // go of it and bring its direction back to zero.
        ui.UiRoot.Owner.Destroy();
        ui.Frame(700, 400, down: true);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // The frames still have to run with this click queued, though its target no longer exists.
        ui.Ui.Click(button); // a bot clicking a button that is gone
        ui.Engine.RunFrames(3);
        Assert.Equal(0, clicks());
        var items = new List<UiDrawItem>();
        ui.Ui.CollectDrawList(items);
        Assert.Empty(items);
    }

    [Fact]
    public void A_zero_radius_stick_still_gives_a_bounded_direction()
    {
        var ui = new UiScene();
        var stick = ui.Add<Joystick>("stick", 0, 0, 1280, 720);
        // With no radius, the offset cannot simply be divided by it. One pixel to the right must
        // already give the full deflection of 1.
        stick.Radius = 0;
        ui.Frame(640, 360, down: true);
        ui.Frame(641, 360, down: true);
        Assert.Equal(1f, stick.Horizontal, 5);
    }
}
