/*
 * Drives the in-race interface through LevelFlowScene, either by clicking buttons by name or by
 * calling the HUD's own methods, then reads back panels, audio switches and labels. The panel test
 * folds four visibility flags into one record, so a step compares the whole state and not just the
 * panel it touched. Sounds are checked through the scene's Played list, which the switch tests
 * clear before the clicks they measure. The layout class opens several overlays together and
 * measures the rectangles in the UI's draw list at different screen sizes.
 */
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class InGameUITests
{
    /// <summary>
    /// Record equality compares the flags by value, so a step also fails when a panel it did not
    /// mean to touch has changed.
    /// </summary>
    private sealed record Visibility(bool Tutorial, bool Settings, bool Result, bool Loading);

    /// <summary>
    /// The tutorial flag comes from the HUD's query, which is false inside a hidden parent as well,
    /// so it tells what shows and not just what is switched on.
    /// </summary>
    private static Visibility Seen(LevelFlowScene s) => new(
        s.Hud.IsTutorialVisible,
        s.Hud.settingsPanel!.IsLive,
        s.ResultShown,
        s.LoadingPanel.IsLive);

    [Fact]
    public void The_panels_follow_the_visibility_table_over_a_level()
    {
        using var scene = new LevelFlowScene(levelCount: 3, savedLevel: 1);
        scene.Engine.RunFrames(2);
        // Begin cinematic running: as the scene left them.
        Assert.Equal(new Visibility(false, false, false, false), Seen(scene));
        scene.Click("SettingsBtn");
        Assert.Equal(new Visibility(false, true, false, false), Seen(scene));

        // Running out the begin cinematic leads to Init, which turns the tutorial on and leaves
        // the open settings alone.
        scene.Engine.RunSeconds(LevelFlowScene.ClipSeconds); // Init
        Assert.Equal(new Visibility(true, true, false, false), Seen(scene));

        // The open settings are the top panel and take the pointer; the start is the button's handler.
        scene.Hud.OnStartBtnPressed();
        scene.Engine.RunFrames(1);
        Assert.Equal(new Visibility(false, true, false, false), Seen(scene));

        // The static event carries false for a loss. Nothing happens if no one is subscribed, and
        // the check after two seconds would then fail.
        LevelController.levelCompletionEvent?.Invoke(false);
        scene.Engine.RunSeconds(2f);
        Assert.Equal(new Visibility(false, true, true, false), Seen(scene));
        Assert.True(scene.FailShown);

        // The retry also closes the settings, which had stayed open since before the start.
        scene.Hud.resultUI!.OnRetryBtnPressed(); // ResetHUD
        scene.Engine.RunFrames(1);
        Assert.Equal(new Visibility(false, false, false, false), Seen(scene));

        // A second loss shows that the result can appear again after the retry.
        LevelController.levelCompletionEvent?.Invoke(false);
        scene.Engine.RunSeconds(2f);
        scene.Hud.resultUI!.OnContinueBtnPressed();
        // No frame runs in between, so Continue has to hide the panels during the call itself.
        Assert.Equal(new Visibility(false, false, false, false), Seen(scene));
        // The scene was saved at level 1 and the attempt was lost, so continuing has not advanced
        // the index.
        Assert.Equal(1, LevelController.currentLevelIndex);
    }

    [Fact]
    public void The_music_switch_stops_the_music_shows_its_marker_and_taps()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Engine.RunFrames(1);
        var bg = scene.Audio.musics!.First(m => m.name == "Bg").audioSource!;
        Assert.True(bg.IsPlaying);
        scene.Click("SettingsBtn");
        Assert.False(scene.Hud.musicCloseGO!.IsLive);
        // Drops the sounds of start-up and of opening the settings, so the lists below hold just
        // what the switch causes.
        scene.Played.Clear();

        scene.Click("MusicBtn");
        Assert.False(scene.Audio.EnableMusic);
        // The fallback of 1 makes a missing entry fail, so reading 0 proves the choice was stored.
        Assert.Equal(0, scene.Engine.Preferences.GetInt(SaveSystem.gameMusic, 1));
        Assert.False(bg.IsPlaying);
        Assert.True(scene.Hud.musicCloseGO.IsLive);
        Assert.Equal(["Tap"], scene.Played);

        scene.Click("MusicBtn");
        Assert.True(bg.IsPlaying);
        Assert.False(scene.Hud.musicCloseGO.IsLive);
        // The first Tap is still in the list. Switching on starts the music before the tap is
        // played, hence Bg comes second.
        Assert.Equal(["Tap", "Bg", "Tap"], scene.Played);
    }

    [Fact]
    public void The_sound_switch_taps_only_when_effects_come_back_on()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Engine.RunFrames(1);
        scene.Click("SettingsBtn");
        scene.Played.Clear();

        scene.Click("SoundBtn");
        Assert.False(scene.Audio.EnableSFX);
        Assert.True(scene.Hud.soundCloseGO!.IsLive);
        // The effects are already off when the tap would be played, so switching off is silent.
        Assert.DoesNotContain("Tap", scene.Played);

        scene.Click("SoundBtn");
        Assert.True(scene.Audio.EnableSFX);
        Assert.False(scene.Hud.soundCloseGO.IsLive);
        // The list was not cleared between the two clicks, so a single Tap belongs to the second
        // one.
        Assert.Equal(["Tap"], scene.Played);
    }

    [Fact]
    public void Opening_settings_refreshes_the_markers_and_closing_leaves_them()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Engine.RunFrames(1);
        // The switches are set behind the closed panel's back, so the markers can be right only if
        // opening refreshes them.
        scene.Audio.EnableMusic = false;
        scene.Audio.EnableSFX = false;
        scene.Click("SettingsBtn");
        Assert.True(scene.Hud.musicCloseGO!.IsLive);
        Assert.True(scene.Hud.soundCloseGO!.IsLive);

        scene.Click("SettingsBtn");
        Assert.False(scene.Hud.settingsPanel!.IsLive);
        scene.Audio.EnableMusic = true;
        // IsLive would be false in a closed panel whatever the marker's state. IsOn reads the
        // marker's own switch and shows that it still holds the old value.
        Assert.True(scene.Hud.musicCloseGO.IsOn);

        scene.Click("SettingsBtn");
        Assert.False(scene.Hud.musicCloseGO.IsLive);
        Assert.True(scene.Hud.soundCloseGO.IsLive);
    }

    /// <summary>
    /// A percentage is divided by 100 and capped at a full bar: 50 gives 0.5, and 250 gives 1
    /// rather than 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    public void The_loading_bar_takes_a_percentage(float percent, float bar)
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Hud.loadingPanelVisibility(true);
        scene.Hud.LoadingProgress(percent);
        Assert.True(scene.LoadingPanel.IsLive);
        Assert.Equal(bar, scene.Hud.loadingPanel!.loadingBar!.Value, 5);
        scene.Hud.loadingPanelVisibility(false);
        Assert.False(scene.LoadingPanel.IsLive);
    }

    [Fact]
    public void The_result_shows_once_per_attempt_with_the_score_as_plain_digits()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Engine.RunFrames(1);
        var score = scene.Hud.resultUI!.scoreText!;

        scene.Hud.DisplayResult(true);
        Assert.True(scene.WinShown);
        Assert.Equal("0", score.Text);
        Assert.Equal("Win", scene.Played[^1]);
        // The first result stands until a reset, so this late loss is ignored.
        scene.Hud.DisplayResult(false);
        Assert.True(scene.WinShown);
        Assert.False(scene.FailShown);

        // A new attempt: a loss leaves the score label as it was.
        scene.Hud.ResetHUD();
        // A value the game did not write, so an overwrite by the loss would be noticed.
        score.Text = "1200";
        scene.Hud.DisplayResult(false);
        Assert.True(scene.FailShown);
        Assert.Equal("1200", score.Text);

        // Init makes room for a new result just as ResetHUD does. Without it the win below would
        // be ignored and the fail panel would stay.
        scene.Hud.Init();
        for (var i = 0; i < 12; i++) LevelController.CurrentLevelEngine!.AddScore();
        scene.Hud.DisplayResult(true);
        Assert.Equal("1200", score.Text);
        Assert.False(scene.FailShown);
    }

    [Fact]
    public void The_tutorial_switch_and_its_query_agree()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Hud.SetTutorialPanelVisibility(true);
        Assert.True(scene.Hud.IsTutorialVisible);
        scene.Hud.Owner.SwitchOff();
        Assert.False(scene.Hud.IsTutorialVisible); // switched on, but inside a hidden parent
        scene.Hud.Owner.SwitchOn();
        scene.Hud.SetTutorialPanelVisibility(false);
        Assert.False(scene.Hud.IsTutorialVisible);
    }
}

public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void Every_widget_fits_the_screen_and_the_top_bar_items_keep_apart(int width, int height)
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.Engine.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
        scene.PlayCurrentLevel();
        scene.Click("SettingsBtn");
        // Settings, tutorial and result are shown together so that one draw list covers them all.
        scene.Hud.SetTutorialPanelVisibility(true);
        scene.Hud.DisplayResult(true);
        scene.Engine.RunFrames(1);

        var items = new List<UiDrawItem>();
        scene.Engine.Ui.CollectDrawList(items);
        var screen = scene.Engine.Ui.ScreenRect;
        const float slack = 0.5f;
        foreach (var (widget, rect, _) in items)
        {
            // The joystick is exempt from the rule that widgets stay on the screen.
            if (widget is Joystick) continue;
            Assert.True(rect.Left >= screen.Left - slack && rect.Top >= screen.Top - slack
                && rect.Right <= screen.Right + slack && rect.Bottom <= screen.Bottom + slack, $"{widget.Owner.Name} {rect} leaves {screen}");
        }

        var top = items.Where(i => i.Widget.Owner.Name is "SettingsBtn" or "LevelBadge" || i.Widget.Owner.Name.StartsWith("Standing ")).ToList();
        // The count also guards the loop below, which would pass without checking anything if the
        // names stopped matching.
        Assert.Equal(4, top.Count);
        for (var a = 0; a < top.Count; a++)
            for (var b = a + 1; b < top.Count; b++)
                Assert.False(Overlap(top[a].Rect, top[b].Rect), $"{top[a].Widget.Owner.Name} overlaps {top[b].Widget.Owner.Name}");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: a right edge at
    /// 100 and a left edge at 100 are apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
