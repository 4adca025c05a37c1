using System.Numerics;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

/// <summary>A press and release that both fall between two frames: the pointer reads up, yet the click happened.</summary>
public sealed class ClickInOneFrameTests
{
    private static void TapFrame(UiScene ui, float x, float y)
    {
        ui.Pointer(x, y, down: false);
        ui.Input.TapPointer();
        ui.Engine.RunFrames(1);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_the_button_under_it_in_that_frame()
    {
        var ui = new UiScene();
        var (_, clicks) = ui.CountingButton("play", 100, 100, 200, 80);
        ui.Engine.RunFrames(1);

        TapFrame(ui, 150, 130);
        Assert.Equal(1, clicks());
        for (var i = 0; i < 4; i++) TapFrame(ui, 150, 130); // five quick clicks in a row, one per frame
        Assert.Equal(5, clicks());

        ui.Engine.RunFrames(3); // the tap lasts its own frame only
        Assert.Equal(5, clicks());
    }

    [Theory]
    [InlineData(50f, 50f)] // beside the button
    [InlineData(150f, 130f)] // on it, but a panel covers it
    public void A_quick_click_that_misses_the_button_does_nothing(float x, float y)
    {
        var ui = new UiScene();
        var (_, clicks) = ui.CountingButton("play", 100, 100, 200, 80);
        if (x > 100) ui.Add<Panel>("cover", 0, 0, 1280, 720);
        ui.Engine.RunFrames(1);
        TapFrame(ui, x, y);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_quick_tap_on_the_joystick_area_leaves_the_stick_at_rest_and_a_held_press_is_not_doubled()
    {
        var ui = new UiScene();
        var stick = ui.Add<Joystick>("stick", 0, 200, 1280, 520);
        var (_, clicks) = ui.CountingButton("play", 100, 100, 200, 80);
        ui.Engine.RunFrames(1);
        TapFrame(ui, 640, 400);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // A press held over frames, then released: one click, as before.
        ui.Frame(150, 130, down: true);
        ui.Frame(150, 130, down: true);
        ui.Frame(150, 130, down: false);
        Assert.Equal(1, clicks());
    }
}
