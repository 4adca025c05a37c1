/*
 * Drives buttons through a UI scene one frame at a time and checks when a click is raised, and for
 * which widget. Each Frame call gives the pointer's position and whether it is down, so a click
 * takes at least two calls: one down, then one up. What happens between them decides the outcome,
 * such as moving away, hiding the button or covering it. CountingButton returns a button with a
 * function that reads its click count, and the tests compare those counts after each step.
 */
using System.Numerics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

public sealed class ClickTests
{
    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once_on_the_release_frame()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("start", 100, 100, 200, 80);

        ui.Frame(150, 120, down: true);
        Assert.Equal(0, clicks());
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.FillColor);

        // The pointer has moved by 10 in both directions but is still within the button, which
        // spans 100 to 300 across and 100 to 180 down.
        ui.Frame(160, 130, down: true); // held: still no click
        Assert.Equal(0, clicks());

        ui.Frame(160, 130, down: false);
        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);

        // A second frame with the pointer up has no press before it, so the count must stay at
        // one.
        ui.Frame(160, 130, down: false);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Handlers_run_in_the_ui_phase_before_the_frame_callbacks()
    {
        var ui = new UiScene();
        var (button, _) = ui.CountingButton("b", 0, 0, 100, 100);
        var order = new List<string>();
        button.AddClickHandler(() => order.Add("click"));
        new SceneObject(ui.Engine, "watcher").AddComponent(new FrameRecorder(order));

        ui.Frame(50, 50, down: true);
        // The recorder also adds an entry on the press frame; clearing leaves only what the
        // release frame adds.
        order.Clear();
        ui.Frame(50, 50, down: false);
        Assert.Equal(["click", "frame"], order);
    }

    /// <summary>
    /// Notes the moment the frame callbacks run in the same list the click handler writes to, so
    /// the list shows their order.
    /// </summary>
    private sealed class FrameRecorder(List<string> order) : Component
    {
        protected internal override void OnFrame() => order.Add("frame");
    }

    // Each row: where the press starts, where it is released (x only; y = 50), and whether it clicks.
    [Theory]
    [InlineData(50f, 50f, true)] // same button
    [InlineData(50f, 250f, false)] // released on the other button
    [InlineData(250f, 50f, false)] // pressed on the other button, released here
    [InlineData(50f, 150f, false)] // released in the gap
    [InlineData(150f, 50f, false)] // pressed in the gap, released on it
    public void Only_a_press_and_release_on_the_same_button_clicks(float pressX, float releaseX, bool clicks)
    {
        // The buttons cover 0 to 100 and 200 to 300 across, which puts x = 150 in the gap between
        // them.
        var ui = new UiScene();
        var (_, first) = ui.CountingButton("first", 0, 0, 100, 100);
        var (_, second) = ui.CountingButton("second", 200, 0, 100, 100);

        ui.Frame(pressX, 50, down: true);
        // The pointer arrives at the release point while still down, so the release frame itself
        // involves no movement.
        ui.Frame(releaseX, 50, down: true);
        ui.Frame(releaseX, 50, down: false);
        Assert.Equal(clicks ? 1 : 0, first());
        // Comes to 0 for each row above, as none both starts and ends at 250.
        Assert.Equal(pressX == 250f && releaseX == 250f ? 1 : 0, second());
    }

    [Fact]
    public void Dragging_off_and_back_before_the_release_still_clicks()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("b", 0, 0, 100, 100);
        ui.Frame(50, 50, down: true);
        ui.Frame(500, 500, down: true);
        // Leaving the button ends its pressed look but not the press itself, which is why coming
        // back and releasing still clicks.
        Assert.False(button.IsPressed);
        ui.Frame(50, 50, down: true);
        ui.Frame(50, 50, down: false);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Hidden_buttons_get_no_clicks_and_the_press_falls_to_what_is_under_them()
    {
        var ui = new UiScene();
        var (_, underClicks) = ui.CountingButton("under", 0, 0, 200, 200);
        var panel = ui.Add<Panel>("panel", 0, 0, 200, 200);
        // Placed inside the panel, so it is hidden along with the panel and lies on top of it when
        // both are shown.
        var (over, overClicks) = ui.CountingButton("over", 0, 0, 100, 100, panel.Owner);

        panel.Owner.SwitchOff(); // hides the button inside it too
        Click(ui, 50, 50);
        // With panel and inner button both hidden, the press reaches the button beneath, whose
        // count goes to 1 and stays there for the rest of the test.
        Assert.Equal((0, 1), (overClicks(), underClicks()));

        panel.Owner.SwitchOn();
        over.Owner.SwitchOff();
        Click(ui, 50, 50);
        Assert.Equal((0, 1), (overClicks(), underClicks())); // the visible panel takes it

        over.Owner.SwitchOn();
        // Disables the component while its owner stays on, which must take the button out of the
        // pointer's way just as switching the owner off did.
        over.Enabled = false;
        Click(ui, 50, 50);
        Assert.Equal((0, 1), (overClicks(), underClicks()));
    }

    [Fact]
    public void A_button_hidden_or_made_closed_to_clicks_while_held_does_not_click()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("b", 0, 0, 100, 100);

        ui.Frame(50, 50, down: true);
        button.Owner.SwitchOff();
        ui.Frame(50, 50, down: true);
        // Back on before the release, yet the press was lost when the button was hidden; showing
        // it again must not revive it.
        button.Owner.SwitchOn();
        ui.Frame(50, 50, down: false);
        Assert.Equal(0, clicks());

        ui.Frame(50, 50, down: true);
        // Changed between press and release, so the release has to look at the setting again
        // rather than rely on its value at the press.
        button.AcceptsClicks = false;
        ui.Frame(50, 50, down: false);
        Assert.Equal(0, clicks());
        Assert.Equal(button.DisabledColor, button.FillColor);

        Click(ui, 50, 50); // pressed while not interactable: nothing
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void The_topmost_widget_wins_the_press()
    {
        var ui = new UiScene();
        var (back, backClicks) = ui.CountingButton("back", 0, 0, 300, 300);
        var (_, frontClicks) = ui.CountingButton("front", 0, 0, 100, 100); // later sibling: on top
        var (_, childClicks) = ui.CountingButton("child", 150, 150, 50, 50, back.Owner); // inside back: on top of it
        ui.Add<TextLabel>("label over front", 0, 0, 100, 100); // labels never catch the pointer

        // (50, 50) is within both front and back, (160, 160) within child and back, and (250, 250)
        // within back alone, so each button should get one click.
        Click(ui, 50, 50);
        Click(ui, 160, 160);
        Click(ui, 250, 250);
        Assert.Equal((1, 1, 1), (frontClicks(), childClicks(), backClicks()));

        // A second root with a higher draw order lies over everything in the first, so its
        // full-size panel takes the press and the counts stay as they were.
        var top = new SceneObject(ui.Engine, "top").AddComponent<UiRoot>(c => c.DrawOrder = 1);
        ui.Add<Panel>("cover", 0, 0, 1280, 720, top.Owner);
        Click(ui, 50, 50);
        Assert.Equal((1, 1, 1), (frontClicks(), childClicks(), backClicks()));
        Assert.IsType<Panel>(ui.Ui.WidgetAt(new Vector2(50, 50)));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var ui = new UiScene();
        var (button, clicks) = ui.CountingButton("b", 0, 0, 100, 100);
        var after = 0;
        // Sits between the counting handler and the one added next, so the test covers handlers on
        // both sides of the failure.
        button.AddClickHandler(() => throw new InvalidOperationException("boom"));
        button.AddClickHandler(() => after++);
        var lines = new List<string>();
        void Capture(LogLevel level, string text) => lines.Add(text);
        ui.Engine.Log.LineIssued += Capture;
        try
        {
            Click(ui, 50, 50);
        }
        finally
        {
            // Detached even if the click throws, so the capture does not outlive the step it is
            // meant for.
            ui.Engine.Log.LineIssued -= Capture;
        }
        Assert.Equal((1, 1), (clicks(), after));
        Assert.Contains(lines, l => l.StartsWith("Ui -- click handler of button 'b' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_adds_another_affects_only_later_clicks()
    {
        var ui = new UiScene();
        var button = ui.Add<Button>("b", 0, 0, 100, 100);
        var calls = new List<string>();
        var added = false;
        button.AddClickHandler(() =>
        {
            calls.Add("first");
            // Lets only the first click add a handler; otherwise each click would add one more.
            if (added) return;
            added = true;
            button.AddClickHandler(() => calls.Add("added"));
        });
        Click(ui, 50, 50);
        Click(ui, 50, 50);
        // The first click gives "first" alone, as the handler added during it has to wait. The
        // second gives "first" and then "added".
        Assert.Equal(["first", "first", "added"], calls);
    }

    /// <summary>
    /// A full click at one spot: one frame down and one frame up, leaving the pointer released for
    /// the next step.
    /// </summary>
    private static void Click(UiScene ui, float x, float y)
    {
        ui.Frame(x, y, down: true);
        ui.Frame(x, y, down: false);
    }
}
