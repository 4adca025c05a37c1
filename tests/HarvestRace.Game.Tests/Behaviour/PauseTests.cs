using HarvestRace.Game.Hud;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>Pausing a race on the real loop: Escape, the HUD's pause button, the gamepad's start button and the panel's five buttons.</summary>
public sealed class PauseTests
{
    private static PauseUI Pause(LevelFlowScene s) => s.Hud.PausePanel!;

    /// <summary>
    /// The tap is only read when a frame runs, so one frame follows and callers can check the
    /// result at once.
    /// </summary>
    private static void PressEscape(LevelFlowScene s)
    {
        s.Engine.Input.Tap(Key.Escape);
        s.Engine.RunFrames(1);
    }

    /// <summary>A level played for 1.5 s, optionally paused there for two seconds of frames, then played on for 2 s.</summary>
    private static (ulong AtPause, ulong AfterPause, ulong End) PlayAround(bool pause)
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.PlayCurrentLevel();
        scene.Engine.RunSeconds(1.5f);
        if (pause)
        {
            PressEscape(scene); // this frame still runs: the key is read in it
            Assert.True(Pause(scene).IsPanelShown);
        }
        else
        {
            scene.Engine.RunFrames(1);
        }
        var atPause = RaceStateHash.Of(scene.Engine, countFrames: false);
        if (pause)
        {
            scene.Engine.RunFrames(120);
            Assert.Equal(atPause, RaceStateHash.Of(scene.Engine, countFrames: false));
            scene.Click("ResumeBtn");
            Assert.False(Pause(scene).IsPanelShown);
        }
        var afterPause = RaceStateHash.Of(scene.Engine, countFrames: false);
        scene.Engine.RunSeconds(2f);
        return (atPause, afterPause, RaceStateHash.Of(scene.Engine, drawRandom: true, countFrames: false));
    }

    /// <summary>
    /// The two races are played in separate scenes, so comparing them relies on the simulation
    /// repeating exactly for the same steps. Equal End hashes, taken 2 s after the pause, show that
    /// it left no trace that only surfaces later.
    /// </summary>
    [Fact]
    public void While_paused_no_game_time_passes_and_after_resume_the_race_goes_on_as_if_never_paused()
    {
        var paused = PlayAround(pause: true);
        var straight = PlayAround(pause: false);
        Assert.Equal(paused.AtPause, paused.AfterPause); // frozen through the pause and the resume click
        Assert.Equal(straight.AtPause, paused.AtPause);
        Assert.Equal(straight.End, paused.End);
        Assert.NotEqual(paused.AfterPause, paused.End); // and it did go on
    }

    [Fact]
    public void The_pause_button_shows_only_while_a_race_can_be_paused_and_opens_the_panel()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.Engine.RunFrames(2);
        var button = Pause(scene).PauseButton!;
        Assert.False(button.IsLive); // the begin cinematic
        scene.PlayCurrentLevel();
        Assert.True(button.IsLive);

        scene.Click("PauseBtn");
        Assert.True(Pause(scene).IsPanelShown);
        // A pause is a time scale of 0 on the engine's clock, and resuming puts it back to 1.
        Assert.Equal(0f, scene.Engine.Clock.TimeScale);
        Assert.False(button.IsLive);
        Assert.Contains("Tap", scene.Played);

        scene.Click("ResumeBtn");
        Assert.Equal(1f, scene.Engine.Clock.TimeScale);
        Assert.True(button.IsLive);

        scene.Content[0].Player.Crashed(null); // the race is over: nothing to pause
        scene.Engine.RunFrames(1);
        Assert.False(button.IsLive);
    }

    /// <summary>
    /// The same key opens and closes the panel. The HasQuit check sets it apart from Escape, whose
    /// second press on the panel quits the game.
    /// </summary>
    [Fact]
    public void The_gamepad_start_button_pauses_and_resumes()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.PlayCurrentLevel();
        scene.Engine.Input.Tap(Key.GamepadStart);
        scene.Engine.RunFrames(1);
        Assert.True(Pause(scene).IsPanelShown);
        scene.Engine.Input.Tap(Key.GamepadStart);
        scene.Engine.RunFrames(1);
        Assert.False(Pause(scene).IsPanelShown);
        Assert.False(scene.Engine.HasQuit);
    }

    [Fact]
    public void Restart_level_resets_the_race_and_plays_at_once_without_a_stale_respawn()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        var level = scene.Content[0];
        // Read before the level is played, while the harvester still stands at its start.
        var start = level.Player.vehicle.Transform.Position;
        scene.PlayCurrentLevel();
        var rival = level.AIs[0];
        var rivalStart = rival.vehicle.Transform.Position;
        scene.Engine.RunSeconds(2f);
        // Puts something in the tub, so that the count of 0 after the restart proves a reset.
        level.Tubs[0].AddPileInTub();
        rival.Crashed(rival); // its respawn is now pending for 5 s
        // One of the respawn's 5 s passes here, so about 4 s are still pending when the restart is
        // clicked. The 5 s run after the restart outlasts them.
        scene.Engine.RunSeconds(1f);

        PressEscape(scene);
        scene.Click("RestartBtn");

        Assert.False(Pause(scene).IsPanelShown);
        Assert.Equal(1f, scene.Engine.Clock.TimeScale);
        Assert.True(scene.Manager.GameplayStarted);
        // Back at its start; the click's release frame already drove it a step on.
        Assert.InRange(System.Numerics.Vector3.Distance(start, level.Player.vehicle.Transform.Position), 0f, 0.5f);
        Assert.Equal(0, level.Tubs[0].StackCount);
        Assert.True(rival.IsAlive);
        // The interrupted race has to be stopped before the new one begins; only the last two ids
        // are compared, as the first start logged its own.
        Assert.Equal(["GameManager -- Game Stopped", "GameManager -- Game Begin"], scene.Design.Ids[^2..]);

        // The interrupted race's respawn would have put the rival on a respawn place: it never comes.
        scene.Engine.RunSeconds(5f);
        Assert.True(level.Player.IsMoving);
        Assert.DoesNotContain(level.SpawnPlaces[0], p => p.Transform.Position == rival.vehicle.Transform.Position);
        Assert.NotEqual(rivalStart, rival.vehicle.Transform.Position); // it drives on from its start
    }

    [Fact]
    public void Quit_to_menu_stops_the_race_restores_time_and_opens_the_menu()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        var menuBuilt = 0;
        scene.Engine.Scenes.Register(GameManager.MenuScene, () => menuBuilt++);
        scene.PlayCurrentLevel();
        PressEscape(scene);

        scene.Click("QuitToMenuBtn");
        Assert.Equal("Quit to menu?", scene.Hud.Question!.Question);
        Assert.True(scene.Manager.GameplayStarted); // nothing happens before the answer
        scene.Click("ConfirmYesBtn");
        Assert.False(scene.Manager.GameplayStarted);
        Assert.Equal(1f, scene.Engine.Clock.TimeScale);
        Assert.Equal(["GameManager -- Game Stopped", "GameManager -- LoadMenuScene"], scene.Design.Ids[^2..]);
        Assert.True(scene.Engine.RunUntil(() => menuBuilt == 1 && scene.Engine.Scenes.Active.Name == GameManager.MenuScene, maxFrames: 300));
        Assert.False(scene.Engine.HasQuit);
    }

    [Fact]
    public void Settings_opened_during_a_race_pause_it_and_closing_them_resumes()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.PlayCurrentLevel();
        scene.Click("SettingsBtn");
        var time = scene.Engine.Clock.Time;
        scene.Engine.RunFrames(30);
        Assert.Equal(time, scene.Engine.Clock.Time);
        Assert.True(Pause(scene).IsPaused);
        Assert.False(Pause(scene).IsPanelShown);

        scene.Click("SettingsBtn");
        scene.Engine.RunFrames(1);
        Assert.True(scene.Engine.Clock.Time > time);

        // From the pause panel: the settings open over it and closing them keeps the pause.
        PressEscape(scene);
        scene.Click("PauseSettingsBtn");
        Assert.True(scene.Hud.settingsPanel!.IsLive);
        scene.Click("SettingsBackBtn");
        Assert.True(Pause(scene).IsPanelShown);
        Assert.Equal(0f, scene.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Settings_left_open_from_before_the_start_do_not_freeze_the_race()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        Assert.True(scene.Engine.RunUntil(() => scene.Hud.IsTutorialVisible, maxFrames: 600));
        scene.Click("SettingsBtn");
        // The open settings take the pointer; the start comes from the handler, as a start under them would.
        scene.Hud.OnStartBtnPressed();
        var time = scene.Engine.Clock.Time;
        scene.Engine.RunFrames(10);
        Assert.True(scene.Engine.Clock.Time > time);
        Assert.True(scene.Content[0].Player.IsMoving);
    }

    /// <summary>
    /// The crash has ended the race, so opening the settings must leave the clock alone. If it
    /// stopped, the 2 s wait would never finish and the fail panel would not appear within the 400
    /// frames.
    /// </summary>
    [Fact]
    public void Settings_outside_a_race_do_not_stop_time()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.PlayCurrentLevel();
        scene.Content[0].Player.Crashed(null);
        scene.Click("SettingsBtn");
        Assert.True(scene.Engine.RunUntil(() => scene.FailShown, maxFrames: 400)); // the 2 s wait still runs
        Assert.Equal(1f, scene.Engine.Clock.TimeScale);
    }
}
