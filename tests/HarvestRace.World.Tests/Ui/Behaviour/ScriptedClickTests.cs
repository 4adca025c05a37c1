/*
 * Checks UiSystem.Click, which plays a press and a release through the pointer path over two
 * frames, so a test or bot can press a button as a player would. The tests queue clicks, run an
 * exact number of frames and read the counter from CountingButton. The frame counts matter: one
 * frame fewer leaves the button pressed but not yet clicked.
 */
using System.Numerics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

public sealed class ScriptedClickTests
{
    [Fact]
    public void Click_presses_at_the_centre_this_frame_and_releases_next_frame()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("continue", 400, 300, 200, 100);

        ui.Ui.Click(button);
        ui.Engine.RunFrames(1);
        Assert.Equal(0, clicks());
        Assert.True(button.IsPressed);
        // The centre is (400 + 200 / 2, 300 + 100 / 2), in pixels equal to reference units at this
        // screen size.
        Assert.Equal(new Vector2(500, 350), ui.Ui.PointerPosition);

        ui.Engine.RunFrames(1);
        Assert.Equal(1, clicks());
        Assert.False(ui.Ui.IsScriptRunning);

        // Further frames must not repeat the click once the script has ended.
        ui.Engine.RunFrames(3);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_scripted_click_goes_through_the_pointer_path_hidden_or_covered_buttons_get_nothing()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("retry", 0, 0, 100, 100);

        button.Owner.SwitchOff();
        ui.Ui.Click(button);
        ui.Engine.RunFrames(2);
        Assert.Equal(0, clicks());

        button.Owner.SwitchOn();
        // The cover is added after the button under the same parent, so it is drawn on top and
        // takes the press.
        var cover = ui.Add<Panel>("cover", 0, 0, 100, 100);
        ui.Ui.Click(button);
        ui.Engine.RunFrames(2);
        Assert.Equal(0, clicks());

        cover.Owner.SwitchOff();
        ui.Ui.Click(button);
        ui.Engine.RunFrames(2);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Queued_clicks_follow_one_another_and_ignore_the_real_pointer_meanwhile()
    {
        var ui = new UiScene();
        var (a, aClicks) = ui.CountingButton("a", 0, 0, 100, 100);
        var (b, bClicks) = ui.CountingButton("b", 200, 0, 100, 100);
        ui.Pointer(250, 50, down: true); // a real press on b that the script overrides

        ui.Ui.Click(a);
        ui.Ui.Click(b);
        // Each click takes two frames, so the first pair belongs to a alone and b must still be at
        // zero, although the real pointer is held over it.
        ui.Engine.RunFrames(2);
        Assert.Equal((1, 0), (aClicks(), bClicks()));
        ui.Engine.RunFrames(2);
        Assert.Equal((1, 1), (aClicks(), bClicks()));
    }

    [Fact]
    public void A_click_from_a_bot_component_during_a_frame_lands_in_the_next_frames()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("start", 0, 0, 100, 100);
        new SceneObject(ui.Engine, "bot").AddComponent(new ClickOnce(button));

        ui.Engine.RunFrames(2); // frame 1: the bot asks; frame 2: press
        Assert.Equal(0, clicks());
        ui.Engine.RunFrames(1); // frame 3: release
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Asks for its click from inside the frame loop. The _done flag keeps it to one request;
    /// without it a new click would be queued on each frame.
    /// </summary>
    private sealed class ClickOnce(Button button) : Component
    {
        private bool _done;

        protected internal override void OnFrame()
        {
            if (_done) return;
            _done = true;
            Engine.Ui.Click(button);
        }
    }

    [Fact]
    public void A_click_while_the_pointer_is_held_starts_with_a_fresh_press()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("b", 0, 0, 100, 100);
        var stick = ui.Add<Joystick>("stick", 0, 200, 1280, 520);
        // The scripted pointer stays down on the stick, so the click below begins while something
        // else is held.
        ui.Ui.ScriptPointer(new Vector2(640, 400), down: true);
        ui.Engine.RunFrames(1);
        Assert.True(stick.IsHeld);

        ui.Ui.Click(button);
        // Three frames and not two: the pointer must first let go of the stick before it can press
        // and release the button.
        ui.Engine.RunFrames(3);
        Assert.False(stick.IsHeld);
        Assert.Equal(1, clicks());
    }
}
