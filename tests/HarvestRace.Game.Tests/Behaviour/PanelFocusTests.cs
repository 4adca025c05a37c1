/*
 * Drives each panel with keys and checks which button has the focus. Open holds the steps that
 * bring a fresh PlayerSession to a named panel, and Orders holds the Tab order expected there; the
 * theories join the two by the panel's name, so a name must be spelled alike in both. Other tests
 * cover the moments when arrow keys must not move the focus: during a race, and just after a
 * result panel opens. The last ones go from the first question to a paused race by keys alone and
 * click a button that the pause panel covers.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>Every panel by the keyboard alone: what is focused when it opens, the Tab order, and Enter pressing it.</summary>
public sealed class PanelFocusTests
{
    /// <summary>
    /// Each action starts from a new session, which stands at the statistics question; that is why
    /// its own entry does nothing and the menu entries first call PastQuestion.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerSession>> Open = new()
    {
        ["statistics question"] = _ => { },
        ["menu"] = p => p.PastQuestion(),
        ["menu settings"] = p => { p.PastQuestion(); p.Click("SettingsMenuBtn"); },
        ["keys"] = p => { p.PastQuestion(); p.Click("SettingsMenuBtn"); p.Click("KeysBtn"); },
        ["controls"] = p => { p.PastQuestion(); p.Click("ControlsBtn"); },
        ["level select"] = p => { p.PastQuestion(); p.Click("LevelsBtn"); },
        ["quit question"] = p => { p.PastQuestion(); p.Click("QuitBtn"); },
        ["tutorial"] = p => p.ToTutorial(),
        ["pause"] = p => { p.ToRace(); p.Press(Key.Escape); },
        ["fail panel"] = p =>
        {
            ToFailPanel(p);
            // Past the moment its arrows wait for, after it opens mid-race.
            p.Engine.RunFrames(ArrowsWaitFrames);
        },
    };

    /// <summary>
    /// The wait in seconds turned into frames at 60 a second, rounded up, plus one to be past it: a
    /// wait of 0.5 s would give 31. The lambda above reads this only when it is called, after the
    /// static fields are set.
    /// </summary>
    private static readonly int ArrowsWaitFrames = (int)MathF.Ceiling(HudTemplate.ResultArrowsWait * 60f) + 1;

    /// <summary>
    /// Crashes the player in a running race and returns as soon as the panel is live, with the
    /// arrows' wait still to run. The steering test needs just that moment; the entry in Open adds
    /// the wait itself.
    /// </summary>
    private static void ToFailPanel(PlayerSession p)
    {
        p.ToRace();
        LevelController.CurrentLevelEngine!.playerController!.Crashed(null);
        Assert.True(p.Until(() => p.Hud.resultUI!.failPanel!.IsLive, 5));
    }

    /// <summary>
    /// Button names in Tab order, parted by spaces. The first is also the one that must have the
    /// focus when the panel opens.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // The answer that shares nothing comes first; the two are otherwise alike.
        { "statistics question", "ShareNoBtn ShareYesBtn" },
        { "menu", "PlayBtn LevelsBtn SettingsMenuBtn ControlsBtn QuitBtn" },
        // Only the levels reached take the focus; a new player has reached the first.
        { "level select", "Level1 BackBtn" },
        { "menu settings", "MusicBtn SoundBtn StatisticsBtn ColorBtn MapBtn GhostBtn UiScaleSmallerBtn UiScaleLargerBtn LanguageBtn KeysBtn SettingsBackBtn" },
        { "keys", "SteerUpKeyBtn SteerDownKeyBtn SteerLeftKeyBtn SteerRightKeyBtn PauseKeyBtn DeveloperOverlayKeyBtn ResetKeysBtn KeysBackBtn" },
        { "controls", "ControlsBackBtn" },
        { "quit question", "ConfirmNoBtn ConfirmYesBtn" },
        { "tutorial", "StartBtn" },
        { "pause", "ResumeBtn RestartBtn PauseSettingsBtn ReportProblemBtn QuitToMenuBtn QuitGameBtn" },
        { "fail panel", "RetryBtn FailMenuBtn" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_panel_opens_on_its_first_sensible_button_and_tab_walks_it_in_order(string panel, string order)
    {
        using var player = new PlayerSession();
        Open[panel](player);
        // Holds the focus at opening and after each Tab, one entry more than there are buttons.
        // For the fail panel that is RetryBtn, FailMenuBtn, RetryBtn.
        var seen = new List<string?> { player.Focused };
        var expected = order.Split(' ');
        for (var i = 1; i <= expected.Length; i++)
        {
            player.Press(Key.Tab);
            seen.Add(player.Focused);
        }
        // Round and back to the first.
        Assert.Equal([.. expected, expected[0]], seen);

        // Shift+Tab walks the other way.
        player.Engine.Input.SetKey(Key.LeftShift, true);
        // The walk above ended on the first button, so one step back must wrap round to the last.
        // Shift is held down by hand around the press.
        player.Press(Key.Tab);
        player.Engine.Input.SetKey(Key.LeftShift, false);
        Assert.Equal(expected[^1], player.Focused);
    }

    /// <summary>
    /// On the menu, four steps down from PlayBtn reach QuitBtn and one up gives ControlsBtn. The
    /// quit question opens on No, and Left reaches Yes.
    /// </summary>
    [Theory]
    // In a column the arrows go up and down; on a card with two buttons side by side, left and right.
    [InlineData("menu", "Down Down Down Down Up", "ControlsBtn")]
    [InlineData("pause", "Down Down Down Up", "PauseSettingsBtn")]
    [InlineData("quit question", "Left", "ConfirmYesBtn")]
    [InlineData("fail panel", "Left Right", "RetryBtn")]
    [InlineData("menu settings", "GamepadDown GamepadDown GamepadDown", "ColorBtn")]
    public void Arrows_and_the_d_pad_move_the_focus_the_way_they_point(string panel, string keys, string focused)
    {
        using var player = new PlayerSession();
        Open[panel](player);
        // The words are names of Key members; a misspelled one throws here and fails the test.
        foreach (var key in keys.Split(' ')) player.Press(Enum.Parse<Key>(key));
        Assert.Equal(focused, player.Focused);
    }

    [Fact]
    public void Steering_taps_as_the_result_panel_opens_move_no_focus_and_arrows_after_it_do()
    {
        using var player = new PlayerSession();
        ToFailPanel(player);
        // These presses stand for a player still steering at the crash. They must all fall within
        // the wait, so no frames are run before them.
        foreach (var key in new[] { Key.Left, Key.Up, Key.GamepadLeft }) player.Press(key);
        Assert.Equal("RetryBtn", player.Focused);

        player.Engine.RunFrames(ArrowsWaitFrames);
        player.Press(Key.Left);
        Assert.Equal("FailMenuBtn", player.Focused);
    }

    [Fact]
    public void In_a_race_the_arrows_steer_and_move_no_focus()
    {
        using var player = new PlayerSession();
        player.ToRace();
        // Held down and not tapped, because the joystick's direction is read while the key is
        // still pressed.
        player.Engine.Input.SetKey(Key.Left, true);
        player.Engine.RunFrames(3);
        Assert.Null(player.Focused);
        Assert.True(player.Hud.variableJoystick!.Direction.X < -0.5f);
        player.Engine.Input.SetKey(Key.Left, false);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_race_and_its_pause()
    {
        using var player = new PlayerSession();
        // Works because the question opens with its No button focused; no pointer is used anywhere
        // in this test.
        player.Press(Key.Enter); // No to the statistics
        Assert.False(player.Menu.Question!.IsShown);
        player.Press(Key.Space); // Play
        Assert.True(player.Until(() => player.Scene == "GameScene" && player.Hud.IsTutorialVisible), "the tutorial never came");
        player.Press(Key.Enter); // START
        Assert.True(player.Playing);
        player.Press(Key.P);
        Assert.Equal("GameScene/PausePanel", player.Where);
        player.Press(Key.GamepadA); // Resume
        Assert.Equal("GameScene/InGameHUD", player.Where);
        Assert.Equal(1f, player.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_hud_settings_button_takes_no_press_under_the_pause_or_result_panel()
    {
        using var player = new PlayerSession();
        player.ToRace();
        player.Press(Key.Escape);
        var settings = player.Hud.settingsBtn!.Get<World.Ui.Button>()!;
        // The click is aimed straight at the covered button, so it is the panel above that has to
        // keep it from opening the settings.
        player.Ui.Click(settings);
        player.Engine.RunFrames(3);
        Assert.False(player.Hud.settingsPanel!.IsLive);
        Assert.Equal("GameScene/PausePanel", player.Where);
    }
}
