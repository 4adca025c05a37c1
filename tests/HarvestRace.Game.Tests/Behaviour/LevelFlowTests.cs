/*
 * Tests the course of a game from level to level: which level starts, how a race ends, what is
 * saved, and what continue and retry do. Every test builds a LevelFlowScene, usually calls
 * PlayCurrentLevel to get past the begin clip and tutorial, then raises the static completion
 * event or fills a tub, and counts frames until the result. The first group mostly raises the
 * event by hand on levels without content, the last one wins with real bales, and a small one
 * between them covers the loading page. Saved progress counts levels from 1, while
 * currentLevelIndex counts from 0.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// These levels have no vehicles or tubs, so races end only through the completion event that a
/// test raises. That puts the end on an exact frame and lets the waits be checked to the frame.
/// </summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// The loop runs 60 frames a second, so 120 frames are the wait between a lost race and its
    /// result panel.
    /// </summary>
    private const int TwoSecondsOfFrames = 120;

    [Fact]
    public void A_fresh_start_plays_the_first_level_and_the_tutorial_follows_the_begin_clip()
    {
        using var scene = new LevelFlowScene(levelCount: 3);
        // The capture has to begin before the first frame, because the controller picks the level,
        // logs and starts the clip in that frame.
        using var log = scene.Engine.Log.Capture();
        scene.Engine.RunFrames(1);

        Assert.Equal(0, LevelController.currentLevelIndex);
        Assert.Same(scene.Levels[0], LevelController.CurrentLevelEngine);
        Assert.Equal([true, false, false], scene.Levels.Select(l => l.Owner.IsOn));
        // A fresh data folder starts with level 1 unlocked, which is index 0.
        Assert.Equal(1, LevelFlowScene.SavedLevel);
        Assert.Equal(["LevelController -- Level:1"], scene.Design.Ids);
        Assert.Contains("LevelBegningCinemation -- 0", log.Texts);
        Assert.Contains("Bg", scene.Played);
        Assert.True(scene.Cine.cineCamera!.Enabled);
        Assert.False(scene.Hud.IsTutorialVisible);

        // The extra tenth of a second takes the loop safely past the end of the one-second clip,
        // when the cinematic camera goes off and the tutorial comes up.
        scene.Engine.RunSeconds(LevelFlowScene.ClipSeconds + 0.1f);
        Assert.True(scene.Hud.IsTutorialVisible);
        Assert.False(scene.ResultShown);
        Assert.False(scene.Cine.cineCamera.Enabled);
        Assert.False(scene.Manager.GameplayStarted);

        scene.Click("StartBtn");
        Assert.False(scene.Hud.IsTutorialVisible);
        Assert.True(scene.Manager.GameplayStarted);
    }

    /// <summary>
    /// Without a debug index the start index is the saved number less one, but not below 0: 3 gives
    /// 2, while 0 and -7 both give 0 and stay saved as they are. A debug index within the five
    /// levels wins and rewrites the save, so debug 2 over save 1 plays index 2 and saves 3. Debug 5
    /// and -2 are out of range and ignored, which leaves saves 4 and 2 to give index 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(null, -1, 0, 1)]
    [InlineData(3, -1, 2, 3)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(-7, -1, 0, -7)]
    [InlineData(1, 2, 2, 3)]
    [InlineData(4, 5, 3, 4)]
    [InlineData(2, -2, 1, 2)]
    public void The_level_at_start_comes_from_the_saved_progress_or_a_valid_debug_index(int? saved, int debug, int expectedIndex, int expectedSaved)
    {
        using var scene = new LevelFlowScene(levelCount: 5, savedLevel: saved, debugLevelIndex: debug);
        scene.Engine.RunFrames(1);
        Assert.Equal(expectedIndex, LevelController.currentLevelIndex);
        Assert.Same(scene.Levels[expectedIndex], LevelController.CurrentLevelEngine);
        Assert.Equal(expectedSaved, LevelFlowScene.SavedLevel);
        Assert.Equal(["LevelController -- Level:" + (expectedIndex + 1)], scene.Design.Ids);
    }

    [Fact]
    public void Progress_beyond_the_last_level_plays_the_last_level_with_a_warning_and_keeps_the_save()
    {
        using var scene = new LevelFlowScene(levelCount: 5, savedLevel: 9);
        using var log = scene.Engine.Log.Capture();
        scene.Engine.RunFrames(1);
        // A save of 9 would mean index 8, but with five levels the index is held at 4. The save
        // itself stays at 9.
        Assert.Equal(4, LevelController.currentLevelIndex);
        Assert.True(scene.Levels[4].Owner.IsOn);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("LevelController -- unlockedLevel 9"));
        Assert.Equal(9, LevelFlowScene.SavedLevel);

        // Not a dead screen: the level is set up and the tutorial follows.
        scene.PlayCurrentLevel();
    }

    [Fact]
    public void A_loss_shows_the_fail_panel_two_seconds_after_the_event_and_keeps_the_progress()
    {
        using var scene = new LevelFlowScene(levelCount: 5, savedLevel: 2);
        scene.PlayCurrentLevel();

        LevelController.levelCompletionEvent?.Invoke(false);
        Assert.False(scene.Manager.GameplayStarted);
        // One frame short of two seconds the panel must still be hidden, and the next frame must
        // show it, so the wait is pinned from both sides.
        scene.Engine.RunFrames(TwoSecondsOfFrames - 1);
        Assert.False(scene.ResultShown);
        scene.Engine.RunFrames(1);
        Assert.True(scene.FailShown);
        Assert.False(scene.WinShown);
        Assert.Equal("Lose", scene.Played[^1]);
        Assert.Equal(2, LevelFlowScene.SavedLevel);
        Assert.Equal(1, LevelController.currentLevelIndex);
        // A loss runs no cinematic.
        Assert.False(scene.Cine.cineCamera!.Enabled);
    }

    [Fact]
    public void Only_the_first_event_of_a_level_counts_a_crash_then_a_full_tub_is_one_loss()
    {
        using var scene = new LevelFlowScene(levelCount: 5, savedLevel: 1);
        scene.PlayCurrentLevel();
        scene.Engine.RunFrames(10);

        LevelController.levelCompletionEvent?.Invoke(false); // the player crashes
        scene.Engine.RunFrames(30);
        LevelController.levelCompletionEvent?.Invoke(false); // an AI trolley fills its tub
        LevelController.levelCompletionEvent?.Invoke(true);
        // The wait runs from the first event: 30 frames have passed, 89 more make 119, and the
        // panel comes on frame 120. Had a later event restarted the wait, it would come 30 frames
        // too late.
        scene.Engine.RunFrames(TwoSecondsOfFrames - 31);
        Assert.False(scene.ResultShown);
        scene.Engine.RunFrames(1);
        Assert.True(scene.FailShown);

        // Four more seconds would bring out any second result that the ignored events had left
        // waiting, such as another "Lose" sound or a win panel.
        scene.Engine.RunSeconds(4f);
        Assert.Single(scene.Played, p => p == "Lose");
        Assert.False(scene.WinShown);
        Assert.Equal(1, LevelFlowScene.SavedLevel);
        Assert.False(scene.Cine.cineCamera!.Enabled);
    }

    [Fact]
    public void A_completion_before_start_is_pressed_is_ignored()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 1);
        scene.Engine.RunSeconds(LevelFlowScene.ClipSeconds + 0.1f);
        Assert.True(scene.Hud.IsTutorialVisible);

        // While the tutorial is up gameplay has not started, so neither a win nor a loss may
        // count, change the save or take the tutorial away.
        LevelController.levelCompletionEvent?.Invoke(true);
        LevelController.levelCompletionEvent?.Invoke(false);
        scene.Engine.RunSeconds(3f);
        Assert.False(scene.ResultShown);
        Assert.Equal(1, LevelFlowScene.SavedLevel);
        Assert.True(scene.Hud.IsTutorialVisible);
    }

    [Fact]
    public void Stopping_gameplay_cancels_earlier_delayed_actions_but_not_the_result_wait_started_after_it()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 1);
        scene.PlayCurrentLevel();
        var respawned = false;
        scene.Manager.WaitAndExecute(1f, () => respawned = true); // an AI respawn pending
        // The pending action has half a second left when the race ends, so it would fall due well
        // within the two seconds run below if stopping had not cancelled it.
        scene.Engine.RunSeconds(0.5f);

        // The order inside the completion matters here: gameplay stops first and the result wait
        // starts afterwards. The other way round, the stop would cancel the result as well and no
        // panel would appear.
        LevelController.levelCompletionEvent?.Invoke(false);
        scene.Engine.RunFrames(TwoSecondsOfFrames);
        Assert.False(respawned);
        Assert.True(scene.FailShown);
    }

    [Theory]
    [InlineData(3, 5, 5)] // level index 3 of five: progress 4 → 5 at the moment of the win
    [InlineData(4, 5, 5)] // the last level: nothing saved
    public void A_win_saves_the_progress_at_once_unless_it_was_the_last_level(int levelIndex, int levels, int expectedSaved)
    {
        // The save is one more than the index, so index 3 starts from a save of 4, and index 4
        // from a save of 5, which already names the last level.
        using var scene = new LevelFlowScene(levelCount: levels, savedLevel: levelIndex + 1);
        scene.PlayCurrentLevel();
        using var log = scene.Engine.Log.Capture();

        LevelController.levelCompletionEvent?.Invoke(true);
        // No frame runs between the event and these checks: the save, the stop and the camera's
        // jump to the level's vantage all happen within the event call itself.
        Assert.Equal(expectedSaved, LevelFlowScene.SavedLevel);
        Assert.Equal(expectedSaved, scene.Manager.PlayerData.unlockedLevel);
        Assert.False(scene.Manager.GameplayStarted);
        Assert.Contains("StartLevelCompleteCinemation -- " + levelIndex, log.Texts);
        Assert.True(scene.Cine.cineCamera!.Enabled);
        Assert.Equal(scene.Vantages[levelIndex].Transform.Position, scene.Cine.cineCamera.Transform.Position);
        Assert.False(scene.ResultShown);
    }

    [Fact]
    public void Continue_goes_to_the_next_level_and_plays_its_begin_cinematic()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 1);
        scene.PlayCurrentLevel();
        LevelController.levelCompletionEvent?.Invoke(true);
        // The win has already moved the save to 2. Continue only switches levels, which is why the
        // same number is expected again further down.
        Assert.Equal(2, LevelFlowScene.SavedLevel);
        scene.Played.Clear();

        using var log = scene.Engine.Log.Capture();
        LevelController.LoadNextLevel();
        Assert.Equal(1, LevelController.currentLevelIndex);
        Assert.Same(scene.Levels[1], LevelController.CurrentLevelEngine);
        Assert.Equal([false, true, false], scene.Levels.Select(l => l.Owner.IsOn));
        Assert.Contains("LevelBegningCinemation -- 1", log.Texts);
        Assert.Equal("LevelController -- Level:2", scene.Design.Ids[^1]);
        Assert.Equal("Bg", scene.Played[^1]);
        Assert.Equal(2, LevelFlowScene.SavedLevel);

        scene.PlayCurrentLevel();
        Assert.False(scene.ResultShown);
    }

    [Fact]
    public void Continue_after_the_last_level_saves_level_one_shows_the_loading_bar_and_reloads_the_game_scene()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 3);
        scene.PlayCurrentLevel();
        LevelController.levelCompletionEvent?.Invoke(true);
        Assert.Equal(3, LevelFlowScene.SavedLevel);
        // The reload builds a new HUD and the scene's Hud property then points to that one, so the
        // old one is kept here to check that it was destroyed.
        var oldHud = scene.Hud;

        LevelController.LoadNextLevel();
        Assert.Equal(0, LevelController.currentLevelIndex);
        Assert.Equal(1, LevelFlowScene.SavedLevel);
        Assert.True(scene.LoadingPanel.IsLive);
        // The index, the save and the first step of the loading bar are set at once, before the
        // scene itself is reloaded by the loop.
        Assert.Equal(0.1f, scene.Hud.loadingPanel!.loadingBar!.Value, 5);
        Assert.False(scene.Levels[2].Owner.IsOn);

        // The first build was the load in the scene's constructor, so a count of 2 means that the
        // reload has happened. From here on, scene.Levels and scene.LoadingPanel belong to the new
        // scene.
        Assert.True(scene.Engine.RunUntil(() => scene.ScenesBuilt == 2, maxFrames: 300));
        Assert.True(oldHud.IsDestroyed);
        scene.Engine.RunFrames(1);
        Assert.Equal(0, LevelController.currentLevelIndex);
        Assert.Same(scene.Levels[0], LevelController.CurrentLevelEngine);
        Assert.False(scene.LoadingPanel.IsLive);
        scene.PlayCurrentLevel();
    }

    [Fact]
    public void Retry_restarts_the_same_level_at_once_without_cinematic_or_tutorial()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 2);
        scene.PlayCurrentLevel();
        LevelController.levelCompletionEvent?.Invoke(false);
        scene.Click("SettingsBtn"); // after the loss: settings opened in a race would pause it
        // The click on the settings button has already run two frames, so these 118 complete the
        // two seconds.
        scene.Engine.RunFrames(TwoSecondsOfFrames - 2);
        Assert.True(scene.FailShown);

        // This stays null if the event is never raised, and Assert.False rejects null too, so the
        // check below proves both that the event came and that gameplay was still stopped at that
        // time.
        bool? gameplayWhenRaised = null;
        LevelController.levelRestartedEvent += () => gameplayWhenRaised = scene.Manager.GameplayStarted;
        using var log = scene.Engine.Log.Capture();
        scene.Played.Clear();
        scene.Click("SettingsBackBtn"); // the settings are on top of the result
        // Cleared once more after the back button, so that the list holds just what the retry
        // itself plays.
        scene.Played.Clear();
        scene.Click("RetryBtn");

        Assert.False(gameplayWhenRaised); // raised before the level is reset
        Assert.True(scene.Manager.GameplayStarted);
        Assert.False(scene.ResultShown);
        Assert.False(scene.Hud.settingsPanel!.IsLive);
        Assert.False(scene.Hud.IsTutorialVisible);
        Assert.False(scene.Cine.cineCamera!.Enabled);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("LevelBegningCinemation"));
        Assert.Equal(["Tap", "Bg"], scene.Played);
        Assert.Equal(1, LevelController.currentLevelIndex);
        Assert.Equal(2, LevelFlowScene.SavedLevel);

        // The next attempt shows its result again.
        LevelController.levelCompletionEvent?.Invoke(false);
        scene.Engine.RunFrames(TwoSecondsOfFrames);
        Assert.True(scene.FailShown);
    }
}

/// <summary>
/// Calls StartLoadingPage directly, on a level that has already begun, so the page's own timing can
/// be followed without a scene reload.
/// </summary>
public sealed class LoadingPageTests
{
    [Fact]
    public void The_loading_page_climbs_until_the_level_is_ready_then_fills_and_hides_a_second_apart()
    {
        using var scene = new LevelFlowScene(levelCount: 2);
        scene.Engine.RunFrames(1);
        using var log = scene.Engine.Log.Capture();
        var bar = scene.Hud.loadingPanel!.loadingBar!;

        scene.Controller.StartLoadingPage();
        Assert.True(scene.LoadingPanel.IsLive);
        Assert.Equal(0f, bar.Value);

        // The level is already loaded: the first evaluation climbs once and lets the page go on.
        scene.Engine.RunFrames(1);
        // Progress is counted in percent and the bar in fractions, so one climb from 0 to 10 puts
        // the bar at 0.1.
        Assert.Equal(["Before - Progress : 0", "After - Progress : 10"], log.Texts.Where(t => t.Contains("Progress")));
        Assert.Equal(0.1f, bar.Value, 5);

        // The first second fills the bar while the page stays up, and the second one hides it, so
        // the player gets to see the full bar.
        scene.Engine.RunSeconds(1f);
        Assert.Equal(1f, bar.Value);
        Assert.True(scene.LoadingPanel.IsLive);
        scene.Engine.RunSeconds(1f);
        Assert.False(scene.LoadingPanel.IsLive);
    }
}

/// <summary>
/// Here the levels have real content: a race is won by unloading bales, and score, feeding and
/// standing come from the tubs themselves.
/// </summary>
public sealed class LevelWinTests
{
    [Fact]
    public void A_win_stops_the_race_saves_runs_the_end_cinematic_feeds_the_cow_and_shows_the_score_two_seconds_later()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        var level = scene.Content[0];
        scene.Engine.RunSeconds(0.5f);
        Assert.True(level.Player.IsMoving);
        using var log = scene.Engine.Log.Capture();

        scene.WinByUnloading();
        // WinByUnloading returns on the frame in which gameplay stops, so this time marks the win
        // and the wait for the result is measured from it.
        var wonAt = scene.Engine.Clock.Time;
        Assert.Equal(2, LevelFlowScene.SavedLevel);
        Assert.False(level.Player.IsMoving);
        Assert.All(level.AIs, ai => Assert.False(ai.IsMoving));
        Assert.Contains("StartLevelCompleteCinemation -- 0", log.Texts);
        Assert.Same(scene.Content[0].Level, LevelController.CurrentLevelEngine);
        // The tub holds three bales and the score is 300, so each bale is worth 100.
        Assert.Equal(300, level.Level.PlayerScore);
        Assert.Contains("Cow", scene.Played);

        // Cow: 1 s jump, 1 s pause, 3 piles 0.7 s apart; then 2 s.
        scene.Engine.RunUntil(() => scene.ResultShown, maxFrames: 1000);
        var shownAfter = scene.Engine.Clock.Time - wonAt;
        // The steps add up to 1 + 1 + 3 × 0.7 + 2 = 6.1 s; the narrow range around it leaves room
        // only for a few frames of rounding.
        Assert.InRange(shownAfter, 6.05, 6.2);
        Assert.True(scene.WinShown);
        Assert.Equal("300", scene.Hud.resultUI!.scoreText!.Text);
        Assert.Equal(3, scene.Played.Count(p => p == "Tap"));
        Assert.Equal("Win", scene.Played[^1]);
        Assert.Contains("StartLevelCompleteCinemation", log.Texts);
        Assert.True(scene.Cine.cineCamera!.Enabled); // the last view stays behind the panel
        Assert.Null(scene.Cine.FocusTarget);

        scene.Click("ContinueBtn");
        Assert.False(scene.ResultShown);
        Assert.Equal(1, LevelController.currentLevelIndex);
        scene.PlayCurrentLevel();
        // The second level has its own vehicles, and its player must start to move within a few
        // frames of the start button.
        Assert.True(scene.Engine.RunUntil(() => scene.Content[1].Player.IsMoving, maxFrames: 5));
    }

    [Fact]
    public void Winning_again_after_a_retry_saves_once_more()
    {
        using var scene = new LevelFlowScene(levelCount: 5, savedLevel: 4, withContent: true);
        scene.PlayCurrentLevel();
        scene.WinByUnloading();
        // Save 4 plays index 3, the fourth of five levels, so it is not the last and a win raises
        // the save.
        Assert.Equal(5, LevelFlowScene.SavedLevel);
        Assert.True(scene.Engine.RunUntil(() => scene.WinShown, maxFrames: 1000));

        LevelController.RestartLevel();
        var level = scene.Content[3];
        Assert.Equal(0, level.Level.PlayerScore);
        Assert.All(level.Tubs, t => Assert.Equal(0, t.StackCount));
        // The restart clears score and tubs at once, but the vehicles need a frame of the loop
        // before they count as moving.
        scene.Engine.RunFrames(1);
        Assert.True(level.Player.IsMoving);
        Assert.False(scene.ResultShown);

        scene.WinByUnloading();
        // A win adds one to the save and does not derive it from the level index: the same level
        // takes it from 4 to 5 and then to 6.
        Assert.Equal(6, LevelFlowScene.SavedLevel);
    }

    [Fact]
    public void The_race_standing_shows_each_tub_in_its_colour_against_the_stack_limit()
    {
        using var scene = new LevelFlowScene(levelCount: 2, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        var standing = scene.Hud.Owner.FindInChildren<RaceStandingUI>()!;
        scene.Engine.RunFrames(1);
        // There is one bar per tub, in the order of the tubs, so bar 0 is the player's red and bar
        // 1 the rival's blue.
        Assert.Equal(2, standing.Bars.Count);
        Assert.Equal(Palette.FieldOf(VehicleColor.Red), standing.Bars[0].FillColor);
        Assert.Equal(Palette.FieldOf(VehicleColor.Blue), standing.Bars[1].FillColor);
        Assert.Equal("Level 1", standing.LevelLabel!.Text);

        scene.Content[0].Tubs[1].AddPileInTub();
        scene.Content[0].Tubs[1].AddPileInTub();
        // The bars take their values from the tubs in the loop, so a frame has to pass after the
        // piles are added. Two piles against a limit of 3 give 2/3, and the untouched red tub
        // stays at 0.
        scene.Engine.RunFrames(1);
        Assert.Equal(0f, standing.Bars[0].Value);
        Assert.Equal(2f / 3f, standing.Bars[1].Value, 5);
        Assert.Equal("2/3", standing.Shown[1].Count.Text);
        Assert.All(standing.Bars, b => Assert.True(b.IsVisible));

        // The next level has empty tubs of its own. The bars have to follow them and drop the 2/3
        // of the level before.
        LevelController.LoadNextLevel();
        scene.Engine.RunFrames(1);
        Assert.Equal("Level 2", standing.LevelLabel.Text);
        Assert.All(standing.Bars, b => Assert.Equal(0f, b.Value));
    }
}
