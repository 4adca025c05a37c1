/*
 * Plays the real game through a PlayerSession and checks where Escape, gamepad B and gamepad Back
 * lead. A recipe in States takes a fresh session to a named state, and Table pairs such a name
 * with a key and the place expected after it, so the names in the two have to match. The remaining
 * tests reuse the recipes to look closer at the time scale behind the pause, at the quit question
 * and at what answering No leaves alone. Each test makes its own session and disposes it at the
 * end.
 */
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// Escape and the gamepad's B and Back go back one step, in every state a player can reach, on the real game:
/// nothing quits without a Yes.
/// </summary>
public sealed class BackKeyTests
{
    /// <summary>The ways to reach each state from a fresh start, as a player would.</summary>
    private static readonly Dictionary<string, Action<PlayerSession>> States = new()
    {
        ["statistics question"] = _ => { },
        ["menu"] = p => p.PastQuestion(),
        ["menu quit question"] = p => { p.PastQuestion(); p.Click("QuitBtn"); },
        ["menu settings"] = p => { p.PastQuestion(); p.Click("SettingsMenuBtn"); },
        ["menu keys"] = p => { p.PastQuestion(); p.Click("SettingsMenuBtn"); p.Click("KeysBtn"); },
        ["menu controls"] = p => { p.PastQuestion(); p.Click("ControlsBtn"); },
        ["begin view"] = p => { p.PastQuestion(); p.Click("PlayBtn"); Assert.True(p.Until(() => p.Scene == "GameScene")); p.Engine.RunFrames(5); },
        ["tutorial"] = p => p.ToTutorial(),
        ["race"] = p => p.ToRace(),
        ["race settings"] = p => { p.ToRace(); p.Click("SettingsBtn"); },
        ["race colour question"] = p => { p.ToRace(); p.Click("SettingsBtn"); p.Click("ColorBtn"); },
        ["pause"] = p => { p.ToRace(); p.Click("PauseBtn"); },
        ["pause settings"] = p => { p.ToRace(); p.Click("PauseBtn"); p.Click("PauseSettingsBtn"); },
        ["pause keys"] = p => { p.ToRace(); p.Click("PauseBtn"); p.Click("PauseSettingsBtn"); p.Click("KeysBtn"); },
        ["pause quit question"] = p => { p.ToRace(); p.Click("PauseBtn"); p.Click("QuitGameBtn"); },
        ["pause menu question"] = p => { p.ToRace(); p.Click("PauseBtn"); p.Click("QuitToMenuBtn"); },
        ["fail panel"] = p =>
        {
            // The crash is raised directly on the level's player controller, so nothing has to be
            // steered. That controller exists only once a level runs, which is why ToRace comes
            // first.
            p.ToRace();
            LevelController.CurrentLevelEngine!.playerController!.Crashed(null);
            // The panel is waited for, not assumed: a key pressed before it is live would test the
            // running race instead.
            Assert.True(p.Until(() => p.Hud.resultUI!.failPanel!.IsLive, 5));
        },
        ["win panel"] = p =>
        {
            // Completion is announced through the level's event instead of by driving to the
            // finish. With no subscriber the ?. would do nothing, and the wait below would then
            // fail the recipe.
            p.ToRace();
            LevelController.levelCompletionEvent?.Invoke(true);
            Assert.True(p.Until(() => p.Hud.resultUI!.winPanel!.IsLive, 20));
        },
    };

    /// <summary>
    /// A row holds a state, a key and the expected Where, written as scene/place. The state must be
    /// a key of States, or the lookup in the test throws. Only one step back is expected: "pause
    /// keys" was reached through pause and then settings, so back has to land on
    /// GameScene/SettingsPanel and not on GameScene/PausePanel.
    /// </summary>
    public static TheoryData<string, Key, string> Table => new()
    {
        // The first start's question must be answered: back leaves it up.
        { "statistics question", Key.Escape, "Menu/StatisticsQuestion" },
        { "menu", Key.Escape, "Menu/ConfirmQuestion" },
        { "menu", Key.GamepadB, "Menu/ConfirmQuestion" },
        { "menu", Key.GamepadBack, "Menu/ConfirmQuestion" },
        { "menu quit question", Key.Escape, "Menu/MenuUiRoot" },
        { "menu quit question", Key.GamepadB, "Menu/MenuUiRoot" },
        { "menu settings", Key.Escape, "Menu/MenuUiRoot" },
        { "menu keys", Key.GamepadBack, "Menu/SettingsPanel" },
        { "menu controls", Key.Escape, "Menu/MenuUiRoot" },
        // Before the race can be paused (its begin is still playing) there is no step back to take.
        { "begin view", Key.Escape, "GameScene/InGameHUD" },
        { "tutorial", Key.Escape, "GameScene/PausePanel" },
        { "race", Key.Escape, "GameScene/PausePanel" },
        { "race", Key.GamepadB, "GameScene/PausePanel" },
        { "race settings", Key.Escape, "GameScene/InGameHUD" },
        { "race colour question", Key.Escape, "GameScene/SettingsPanel" },
        { "pause", Key.Escape, "GameScene/InGameHUD" },
        { "pause", Key.GamepadBack, "GameScene/InGameHUD" },
        { "pause settings", Key.Escape, "GameScene/PausePanel" },
        { "pause keys", Key.GamepadB, "GameScene/SettingsPanel" },
        { "pause quit question", Key.Escape, "GameScene/PausePanel" },
        { "pause menu question", Key.GamepadB, "GameScene/PausePanel" },
        // A result panel's way out is the menu.
        { "fail panel", Key.Escape, "Menu/MenuUiRoot" },
        { "win panel", Key.GamepadB, "Menu/MenuUiRoot" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Back_goes_one_step_back_from_every_state(string state, Key key, string after)
    {
        using var player = new PlayerSession();
        States[state](player);
        // Taken before the key is pressed, because it later tells a change of scene from a step
        // within one. "fail panel" starts under GameScene/ and ends under Menu/, so it needs the
        // extra wait; "menu settings" stays under Menu/ and doesn't.
        var before = player.Where;
        player.Press(key);
        // Leaving for the menu is a load; wait for it to settle (a quit would stop the engine and end the wait).
        player.Until(() => player.Engine.HasQuit || !player.Where.StartsWith("GameScene/LoadingPanel", StringComparison.Ordinal) && !player.Where.EndsWith("/LoadingPanel", StringComparison.Ordinal), 10);
        // The wait above can end before a load has begun, since a result panel is not a loading
        // panel either, and its outcome is not asserted. Going from a level to the menu therefore
        // gets a second wait, which names the state when it fails.
        if (after.StartsWith("Menu/", StringComparison.Ordinal) && before.StartsWith("GameScene/", StringComparison.Ordinal))
            Assert.True(player.Until(() => player.Scene == "Menu", 10), $"{state}: the menu never came");
        Assert.Equal(after, player.Where);
        Assert.False(player.Engine.HasQuit, $"{state}: {key} quit the game");
    }

    [Theory]
    [InlineData("race")]
    [InlineData("pause")]
    [InlineData("tutorial")]
    public void Time_stands_still_behind_the_pause_that_back_opens_and_runs_again_after_the_next_back(string state)
    {
        using var player = new PlayerSession();
        States[state](player);
        // The "pause" recipe ends with the race already paused. Without this press the next one
        // would resume the race, and the check for a time scale of 0 would fail.
        if (state == "pause") player.Press(Key.Escape); // back to the race first
        player.Press(Key.Escape);
        Assert.Equal(0f, player.Engine.Clock.TimeScale);
        player.Press(Key.Escape);
        Assert.Equal(1f, player.Engine.Clock.TimeScale);
        // Back returns to what the pause was opened over, so a paused tutorial shows its own panel
        // again and not the plain HUD.
        Assert.Equal("GameScene/" + (state == "tutorial" ? "TutorialPanel" : "InGameHUD"), player.Where);
    }

    /// <summary>
    /// A null button means that the question is opened with Escape instead of a click, so the
    /// menu's question is tested through both ways in.
    /// </summary>
    [Theory]
    [InlineData("menu", "QuitBtn", "Quit HarvestRace?")]
    [InlineData("menu", null, "Quit HarvestRace?")]
    [InlineData("pause", "QuitGameBtn", "Quit HarvestRace?")]
    public void Only_yes_quits_and_the_quit_reports_itself_before_the_game_ends(string state, string? button, string question)
    {
        using var player = new PlayerSession();
        // Has to come before the recipe, because the recipe goes past this question.
        player.Click("ShareYesBtn"); // shared, so the quit's event is kept in the queue file
        States[state](player);
        if (button is null) player.Press(Key.Escape);
        else player.Click(button);
        // The menu and the race HUD each have a question of their own. The reference is kept so
        // that IsShown can still be read after it has closed.
        var confirm = (state == "menu" ? player.Menu.Confirm : player.Hud.Question)!;
        Assert.Equal(question, confirm.Question);
        Assert.Equal("ConfirmNoBtn", player.Focused); // a quick Enter keeps the game

        // Enter acts on the focused button, which was just seen to be No, so the question closes
        // and the engine runs on.
        player.Press(Key.Enter);
        Assert.False(player.Engine.HasQuit);
        Assert.False(confirm.IsShown);

        // No has closed the question, so it is opened again in the same way before Yes can be
        // clicked.
        if (button is null) player.Press(Key.Escape);
        else player.Click(button);
        player.Click("ConfirmYesBtn");
        Assert.True(player.Engine.HasQuit);
        // Read while the session is still open: the event must be in the file by the time the
        // engine has quit, not written by the disposal that follows.
        var design = File.ReadAllText(Path.Combine(player.DataDir, AnalyticsSettings.DesignFileName));
        Assert.Contains("GameManager -- Application Quit", design, StringComparison.Ordinal);
    }

    [Fact]
    public void Quit_to_menu_asks_and_no_keeps_the_race_where_it_was()
    {
        using var player = new PlayerSession();
        States["pause menu question"](player);
        player.Click("ConfirmNoBtn");
        Assert.Equal("GameScene/PausePanel", player.Where);
        // A paused race still counts as playing, so this shows that the level was not ended behind
        // the question.
        Assert.True(player.Playing);
        player.Click("QuitToMenuBtn");
        player.Click("ConfirmYesBtn");
        Assert.True(player.Until(() => player.Scene == "Menu", 10));
        Assert.False(player.Engine.HasQuit);
    }

    [Fact]
    public void The_race_colour_switch_asks_first_and_no_keeps_the_race_and_its_colours()
    {
        using var player = new PlayerSession();
        States["race colour question"](player);
        // Kept as a reference while the question is up, to be compared by identity at the end: a
        // rebuilt level would be another object even if it looked the same.
        var level = LevelController.CurrentLevelEngine;
        Assert.Equal("Change the colours?", player.Hud.Question!.Question);
        player.Click("ConfirmNoBtn");
        Assert.False(Palette.ColorBlindSafe);
        Assert.True(player.Playing);
        Assert.Equal("GameScene/SettingsPanel", player.Where);
        // Gives a level reload that was put off to a later frame the time to show itself before
        // the identity check.
        player.Engine.RunFrames(30);
        Assert.Same(level, LevelController.CurrentLevelEngine);
    }
}
