/*
 * Checks keyboard, gamepad and pointer focus by feeding input to a UI scene and running engine
 * frames one at a time. Most tests build a `Grid`, which runs one frame so that its panel already
 * has a focus, then change input, run frames, and read the focused name, the highlight flags and
 * the click counts. Input takes effect only when a frame runs, so each assertion on focus or
 * clicks must follow a frame. Tests of the back key and of a group that takes no keys build their
 * own scene, because they need other arrangements of groups.
 */
using HarvestRace.World.Platform;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

/// <summary>The keyboard and gamepad focus, the pointer's hover, and the back key, on a panel of buttons.</summary>
public sealed class FocusTests
{
    /// <summary>
    /// A panel with a focus group and a 2 x 2 grid of buttons (tree order a, b, c, d):
    ///   a b
    ///   c d
    /// and one button outside the panel, under it in draw order.
    /// </summary>
    private sealed class Grid
    {
        /// <summary>
        /// Each `Grid` owns its scene, so input and focus left by one test cannot reach the next.
        /// </summary>
        public readonly UiScene Ui = new();
        public readonly FocusGroup Group;
        /// <summary>
        /// Pairs each button with a function that reads its click count when called, so a test can
        /// ask again after later frames.
        /// </summary>
        public readonly Dictionary<string, (Button Button, Func<int> Clicks)> Buttons = [];
        public readonly (Button Button, Func<int> Clicks) Outside;

        /// <summary>
        /// The outside button is added before the panel and so lies under it in draw order. Its
        /// rectangle (900 to 1000 across) does not touch the panel (100 to 600), so when a press on
        /// it is refused, the cause is the modal group and not something covering it. The last line
        /// runs one frame, without which no button would have the focus yet.
        /// </summary>
        public Grid(bool modal = true)
        {
            Outside = Ui.CountingButton("outside", 900, 600, 100, 60);
            var panel = Ui.Add<Panel>("panel", 100, 100, 500, 300);
            Group = panel.Owner.AddComponent<FocusGroup>(g => g.Modal = modal);
            Buttons["a"] = Ui.CountingButton("a", 20, 20, 200, 80, panel.Owner);
            Buttons["b"] = Ui.CountingButton("b", 260, 20, 200, 80, panel.Owner);
            Buttons["c"] = Ui.CountingButton("c", 20, 160, 200, 80, panel.Owner);
            Buttons["d"] = Ui.CountingButton("d", 260, 160, 200, 80, panel.Owner);
            Ui.Engine.RunFrames(1);
        }

        /// <summary>
        /// Null when nothing has the focus, which tests compare directly.
        /// </summary>
        public string? Focused => Ui.Ui.Focused?.Owner.Name;

        /// <summary>
        /// Presses and releases the key before a single frame runs, so the frame has to notice a
        /// key that is already up again.
        /// </summary>
        public void Tap(Key key)
        {
            Ui.Input.Tap(key);
            Ui.Engine.RunFrames(1);
        }
    }

    [Fact]
    public void The_first_button_is_focused_when_a_panel_opens_and_its_own_first_focus_wins()
    {
        var grid = new Grid();
        Assert.Equal("a", grid.Focused);
        Assert.True(grid.Buttons["a"].Button.IsHighlighted);

        // Switching the panel off clears the focus on the next frame. `FirstFocus` is set while
        // the panel is closed, because the choice of first button is made when it opens.
        grid.Group.Owner.SwitchOff();
        grid.Ui.Engine.RunFrames(1);
        Assert.Null(grid.Focused);
        grid.Group.FirstFocus = grid.Buttons["d"].Button;
        grid.Group.Owner.SwitchOn();
        grid.Ui.Engine.RunFrames(1);
        Assert.Equal("d", grid.Focused);
    }

    [Theory]
    // Tab walks the tree order and wraps; Shift+Tab walks back.
    [InlineData("Tab Tab Tab Tab", "b c d a")]
    [InlineData("ShiftTab ShiftTab", "d c")]
    // Arrows and the D-pad go to the nearest button that way, and stay at an edge.
    [InlineData("Right Down Left Up", "b d c a")]
    [InlineData("GamepadRight GamepadDown GamepadLeft GamepadUp", "b d c a")]
    [InlineData("Left Up", "a a")]
    [InlineData("Down Down Right Right", "c c d d")]
    public void Keys_move_the_focus(string keys, string focusAfterEach)
    {
        var grid = new Grid();
        var seen = new List<string?>();
        foreach (var step in keys.Split(' '))
        {
            // Shift is held around the tap and released afterwards; left down, it would turn a
            // later Tab step into a backward one.
            if (step == "ShiftTab")
            {
                grid.Ui.Input.SetKey(Key.LeftShift, true);
                grid.Tap(Key.Tab);
                grid.Ui.Input.SetKey(Key.LeftShift, false);
            }
            else
            {
                grid.Tap(Enum.Parse<Key>(step));
            }
            seen.Add(grid.Focused);
        }
        Assert.Equal(focusAfterEach.Split(' '), seen);
        // Moving the focus must not press anything, on the way or at the end.
        Assert.All(grid.Buttons.Values, b => Assert.Equal(0, b.Clicks()));
    }

    /// <summary>
    /// Traced from a: the first (1, 0) moves right to b and its repeat does nothing. (0.3, 0) is
    /// too small to move, (0, -1) goes down to d once, and after the rest at (0, 0) the mostly
    /// leftward (-0.9, 0.1) goes left to c.
    /// </summary>
    [Fact]
    public void A_pushed_gamepad_stick_moves_the_focus_once_per_push()
    {
        var grid = new Grid();
        var seen = new List<string?>();
        // Stick y is up: (0, -1) is down the screen. Held for frames, it moves once; back to the middle, then again.
        foreach (var stick in new System.Numerics.Vector2[] { new(1, 0), new(1, 0), new(0.3f, 0), new(0, -1), new(0, -1), new(0, 0), new(-0.9f, 0.1f) })
        {
            grid.Ui.Input.GamepadStick = stick;
            grid.Ui.Engine.RunFrames(1);
            seen.Add(grid.Focused);
        }
        Assert.Equal(["b", "b", "b", "d", "d", "d", "c"], seen);
    }

    [Fact]
    public void A_stick_held_while_a_panel_opens_does_not_move_its_focus()
    {
        var grid = new Grid();
        // The panel is closed before the stick is pushed, so the push is already under way when
        // the panel opens. If it counted as a new push, the focus would go from a to b.
        grid.Group.Owner.SwitchOff();
        grid.Ui.Input.GamepadStick = new System.Numerics.Vector2(1, 0); // steering
        grid.Ui.Engine.RunFrames(3);
        grid.Group.Owner.SwitchOn();
        grid.Ui.Engine.RunFrames(3);
        Assert.Equal("a", grid.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void A_press_key_tapped_within_a_frame_clicks_the_focused_button_once(Key key)
    {
        var grid = new Grid();
        // The focus is moved to b first, so that a click landing on the default button a would be
        // noticed.
        grid.Tap(Key.Right);
        grid.Tap(key);
        Assert.Equal(1, grid.Buttons["b"].Clicks());
        Assert.Equal(0, grid.Buttons["a"].Clicks());
        // Further frames without input show that the tap is used up and does not click again.
        grid.Ui.Engine.RunFrames(2);
        Assert.Equal(1, grid.Buttons["b"].Clicks());
    }

    [Fact]
    public void A_held_press_key_shows_the_button_pressed_and_clicks_on_release()
    {
        var grid = new Grid();
        var a = grid.Buttons["a"];
        grid.Ui.Input.SetKey(Key.Enter, true);
        // Several frames pass with the key down: the button looks pressed throughout, yet the
        // count stays at 0 until the key goes up.
        grid.Ui.Engine.RunFrames(3);
        Assert.True(a.Button.IsPressed);
        Assert.Equal(a.Button.PressedColor, a.Button.FillColor);
        Assert.Equal(0, a.Clicks());

        grid.Ui.Input.SetKey(Key.Enter, false);
        grid.Ui.Engine.RunFrames(1);
        Assert.Equal(1, a.Clicks());
        Assert.False(a.Button.IsPressed);
    }

    [Fact]
    public void A_pressed_button_darkens_its_own_colour_rather_than_turning_grey()
    {
        var grid = new Grid();
        var a = grid.Buttons["a"].Button;
        // Green is 0.8 against 0.3 for red, a ratio of about 2.7. Scaling all channels alike keeps
        // that ratio, so green stays above twice red; a fixed grey would have equal channels and
        // fail.
        a.Color = new Mathematics.Color4(0.3f, 0.8f, 0.3f);
        Assert.True(a.PressedColor.G > a.PressedColor.R * 2, $"{a.PressedColor} is not green any more");
    }

    [Fact]
    public void The_pointer_moving_onto_a_button_moves_the_focus_there_so_one_highlight_shows()
    {
        var grid = new Grid();
        var d = grid.Buttons["d"].Button;
        // The centre of d on the screen is (460, 300): the panel's corner at (100, 100), plus d's
        // offset (260, 160), plus half its size.
        grid.Ui.Frame(d.ScreenRect.Center.X, d.ScreenRect.Center.Y, down: false);
        Assert.Equal("d", grid.Focused);
        Assert.True(d.IsHovered);
        Assert.Single(grid.Buttons.Values, b => b.Button.IsHighlighted);

        // A still pointer does not take the focus back from the keys, and shows no second highlight.
        grid.Tap(Key.Left);
        grid.Ui.Engine.RunFrames(1);
        Assert.Equal("c", grid.Focused);
        Assert.False(d.IsHighlighted);
        Assert.Single(grid.Buttons.Values, b => b.Button.IsHighlighted);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Only_a_modal_top_panel_takes_the_pointer(bool modal, int outsideClicks)
    {
        var grid = new Grid(modal);
        var outside = grid.Outside;
        grid.Ui.Frame(outside.Button.ScreenRect.Center.X, outside.Button.ScreenRect.Center.Y, down: true);
        // `Held` is the widget that owns the current press. With a modal group on top it stays
        // null, so the release at the same point cannot become a click.
        Assert.Equal(modal ? null : outside.Button, grid.Ui.Ui.Held);
        Assert.Equal(!modal, outside.Button.IsHovered);
        grid.Ui.Frame(outside.Button.ScreenRect.Center.X, outside.Button.ScreenRect.Center.Y, down: false);
        Assert.Equal(outsideClicks, outside.Clicks());
    }

    /// <summary>
    /// Same layout as the modal case above, except that the outside button is listed in
    /// `Companions`, which exempts it from the block.
    /// </summary>
    [Fact]
    public void A_companion_button_outside_a_modal_panel_stays_within_reach()
    {
        var grid = new Grid();
        grid.Group.Companions.Add(grid.Outside.Button);
        grid.Ui.Engine.RunFrames(1);
        grid.Ui.Ui.Click(grid.Outside.Button);
        grid.Ui.Engine.RunFrames(2);
        Assert.Equal(1, grid.Outside.Clicks());
    }

    /// <summary>
    /// The search runs from the top group down and ends at the first action found or at the first
    /// modal group, whichever comes first. A modeless group without an action is passed over, so
    /// "low" runs; a modal one without an action ends the search, so nothing runs.
    /// </summary>
    [Theory]
    // Groups from the bottom: what each has as its back action and whether it is modal; the one run, or none.
    [InlineData("back:low modal", Key.Escape, "low")]
    [InlineData("back:low modal|none modeless", Key.GamepadB, "low")]
    [InlineData("back:low modal|back:high modal", Key.GamepadBack, "high")]
    [InlineData("back:low modal|none modal", Key.Escape, "")]
    [InlineData("none modal", Key.Escape, "")]
    public void The_back_key_runs_the_topmost_back_action_above_the_first_modal_group(string groups, Key key, string expected)
    {
        var ui = new UiScene();
        var ran = new List<string>();
        // Later panels lie on top, so the last group in the description is the first one asked.
        foreach (var described in groups.Split('|'))
        {
            var parts = described.Split(' ');
            var panel = ui.Add<Panel>("panel", 0, 0, 400, 400);
            var group = panel.Owner.AddComponent<FocusGroup>(g => g.Modal = parts[1] == "modal");
            if (parts[0].StartsWith("back:", StringComparison.Ordinal))
            {
                var name = parts[0]["back:".Length..];
                group.OnBack = () => ran.Add(name);
            }
        }
        ui.Input.Tap(key);
        ui.Engine.RunFrames(1);
        Assert.Equal(expected.Length == 0 ? [] : [expected], ran);
    }

    [Fact]
    public void While_a_key_is_being_captured_no_key_moves_presses_or_goes_back()
    {
        var grid = new Grid();
        var backs = 0;
        grid.Group.OnBack = () => backs++;
        grid.Ui.Ui.CapturesKeys = true;
        // Without capture these keys would move the focus to b, click it and run the back action.
        // The focus already on a must survive unchanged.
        foreach (var key in new[] { Key.Tab, Key.Right, Key.Enter, Key.Escape }) grid.Tap(key);
        Assert.Equal("a", grid.Focused);
        Assert.Equal(0, grid.Buttons["a"].Clicks());
        Assert.Equal(0, backs);
    }

    [Fact]
    public void A_panel_uncovered_again_keeps_its_focus_and_one_opened_afresh_starts_over()
    {
        var grid = new Grid();
        // Moves off the default button, so that a remembered focus (c) can be told from a fresh
        // start (a).
        grid.Tap(Key.Down);
        var cover = grid.Ui.Add<Panel>("cover", 0, 0, 1280, 720);
        cover.Owner.AddComponent<FocusGroup>();
        // The negative size shrinks a button stretched over its parent: 1280 - 1000 = 280 wide and
        // 720 - 600 = 120 high.
        Widget.Add<Button>(cover.Owner, "ok", b => b.Size = new System.Numerics.Vector2(-1000, -600));
        grid.Ui.Engine.RunFrames(1);
        Assert.Equal("ok", grid.Focused);

        // Only the cover closes here; the grid's panel stayed on beneath it and so kept its focus.
        // Below, the panel itself is switched off, a frame runs while it is closed, and reopening
        // it begins at a again.
        cover.Owner.SwitchOff();
        grid.Ui.Engine.RunFrames(1);
        Assert.Equal("c", grid.Focused);

        grid.Group.Owner.SwitchOff();
        grid.Ui.Engine.RunFrames(1);
        grid.Group.Owner.SwitchOn();
        grid.Ui.Engine.RunFrames(1);
        Assert.Equal("a", grid.Focused);
    }

    /// <summary>
    /// With `TakesKeys` off the group gives no button the focus, so Enter has nothing to press.
    /// </summary>
    [Fact]
    public void A_group_that_takes_no_keys_leaves_the_arrows_to_the_game()
    {
        var ui = new UiScene();
        ui.UiRoot.Owner.AddComponent<FocusGroup>(g => { g.TakesKeys = false; g.Modal = false; });
        var (button, clicks) = ui.CountingButton("pause", 500, 500, 100, 50);
        ui.Engine.RunFrames(1);
        ui.Input.Tap(Key.Enter);
        ui.Engine.RunFrames(1);
        Assert.Null(ui.Ui.Focused);
        Assert.Equal(0, clicks());
        Assert.False(button.IsHighlighted);
    }
}
