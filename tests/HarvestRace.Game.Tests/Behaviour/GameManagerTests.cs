/*
 * Exercises the GameManager singleton on a private test engine: its creation on first access, its
 * end, gameplay start and stop, delayed actions, progress saving and scene loading. Nearly every
 * test arranges the engine first and only then reads GameManager.Instance, because that first read
 * creates the manager and does its start-up work. Time passes only through RunFrames and
 * RunSeconds, so a test can look at the state between a call and its later effect. Results are
 * read from the manager, the engine's scenes and the captured log.
 */
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// The exact warning text logged by a read of Instance after the singleton has ended. Tests
    /// count its occurrences, so the wording must match the logged line character for character.
    /// </summary>
    private const string Gone = "[Singleton] Instance 'GameManager' already destroyed. Returning null.";
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_access_creates_a_kept_manager_with_its_record_loaded_and_its_audio_manager()
    {
        // The record must be saved before the first access, since the manager loads it while being
        // created. The 4 and 2 written here differ from each other, so swapped fields would show.
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 4, coin = 2 });

        var manager = GameManager.Instance!;

        Assert.Equal("GameManager (Singleton)", manager.Owner.Name);
        Assert.Same(_game.Engine.Scenes.Persistent, manager.Owner.Scene);
        Assert.Equal((4, 2), (manager.PlayerData.unlockedLevel, manager.PlayerData.coin));
        Assert.False(manager.GameplayStarted);
        Assert.False(_game.Engine.Log.OutputEnabled);
        Assert.Equal(-1, _game.Engine.ScreenSleepTimeout);
        var audio = manager.audioManager!;
        Assert.Equal("AudioManager", audio.Owner.Name);
        Assert.Same(_game.Engine.Scenes.Persistent, audio.Owner.Scene);
        Assert.Same(manager, GameManager.Instance);
        // The second read of Instance above must not have built another manager, so exactly one
        // persistent root may carry the component.
        Assert.Single(_game.Engine.Scenes.Persistent.Roots, r => r.Get<GameManager>() is not null);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_used_as_it_is()
    {
        // Added before anything reads Instance, so the lookup finds this component and creates
        // none.
        var placed = new SceneObject(_game.Engine, "Shell").AddComponent<GameManager>();

        Assert.Same(placed, GameManager.Instance);
        Assert.Equal("Shell", placed.Owner.Name);
        // A placed manager stays in the active scene under its own name; only one created on
        // access was seen to move to the persistent scene.
        Assert.Same(_game.Engine.Scenes.Active, placed.Owner.Scene);
    }

    /// <summary>
    /// Three ways to end the singleton, all with the same lasting result: Instance gives null and
    /// no replacement is built.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("destroy")]
    [InlineData("application quit")]
    public void Once_the_app_quits_or_a_manager_is_destroyed_there_is_no_manager_for_the_rest_of_the_run(string how)
    {
        var manager = GameManager.Instance!;
        switch (how)
        {
            case "quit": _game.Engine.Quit(); break;
            case "destroy": manager.Owner.Destroy(); break;
            case "application quit":
                manager.QuitApplication();
                Assert.True(_game.Engine.HasQuit);
                break;
        }

        Assert.Null(GameManager.Instance);
        // The read is repeated on purpose: each one logs its own warning, which gives the count of
        // 2 checked next.
        Assert.Null(GameManager.Instance);
        Assert.Equal(2, _game.Log.Count(Gone));
        Assert.Equal(LogLevel.Warning, _game.Log.Lines.First(l => l.Text == Gone).Level);
        Assert.DoesNotContain(_game.Engine.Scenes.Active.Roots, r => r.Name == "GameManager (Singleton)");
    }

    [Fact]
    public void Destroying_a_second_manager_placed_in_a_scene_also_ends_the_singleton()
    {
        _ = GameManager.Instance;
        // The object destroyed is the stray, not the manager that Instance returned a line
        // earlier. Destroying any GameManager component ends the singleton, even while the first
        // one still exists.
        new SceneObject(_game.Engine, "Stray").AddComponent<GameManager>().Owner.Destroy();
        _game.Engine.RunFrames(1);

        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void A_quit_in_the_middle_of_a_frame_ends_cleanly_while_later_components_still_have_their_frame_to_run()
    {
        var manager = GameManager.Instance!;
        // Creation order matters: the quitter comes before the counter, so the quit happens while
        // the counter's turn in that same frame is still to come.
        var quitter = new SceneObject(_game.Engine, "Quitter").AddComponent<QuitOnFrame>(q => q.Manager = manager);
        var after = new SceneObject(_game.Engine, "Later").AddComponent<FrameCounter>();
        _game.Engine.RunFrames(2);

        quitter.Armed = true;
        _game.Engine.RunFrames(3);

        Assert.True(_game.Engine.HasQuit);
        // Both counted frames ran before arming. In the third frame the quit comes first, so the
        // counter is not called again, although three more frames were requested.
        Assert.Equal(2, after.Frames);
        Assert.Equal(0, _game.Engine.ErrorCount);
    }

    /// <summary>
    /// Quits from inside its own frame callback once Armed is set, which puts the quit in the
    /// middle of the engine's pass over the components.
    /// </summary>
    private sealed class QuitOnFrame : Component
    {
        /// <summary>
        /// Set by the AddComponent callback, before the first frame; OnFrame relies on it as soon
        /// as Armed is true.
        /// </summary>
        public GameManager? Manager;
        public bool Armed;

        protected override void OnFrame()
        {
            if (Armed) Manager!.QuitApplication();
        }
    }

    /// <summary>
    /// Counts the frames it was given, which shows whether the engine went on calling components
    /// after a quit.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_delayed_action_runs_after_its_scaled_wait_and_never_during_the_call()
    {
        var manager = GameManager.Instance!;
        var calls = new List<double>();
        // At half speed one scaled second takes two real ones, so the one-second wait below should
        // end near real time 2.
        _game.Engine.Clock.TimeScale = 0.5f;

        manager.WaitAndExecute(0f, () => calls.Add(-1));
        manager.WaitAndExecute(1f, () => calls.Add(_game.Engine.Clock.RealTime));
        // A null action is accepted: it waits like the others and then does nothing.
        manager.WaitAndExecute(1f, null);
        // Even the action with a zero wait has not run yet; it needs a frame, which the next step
        // supplies.
        Assert.Empty(calls);

        _game.Engine.RunFrames(1);
        Assert.Equal([-1], calls);
        _game.Engine.RunSeconds(2.1f);
        Assert.Equal(2, calls.Count);
        Assert.InRange(calls[1], 1.99, 2.05); // one scaled second at half speed
    }

    [Fact]
    public void Stopping_gameplay_cancels_every_pending_action_but_not_ones_started_afterwards()
    {
        var manager = GameManager.Instance!;
        var called = new List<string>();
        manager.BeginGamePlay();
        manager.WaitAndExecute(5f, () => called.Add("respawn"));
        // Due at 0.1 s, so it has already run when gameplay stops at 1 s, while the 5 s action is
        // still waiting.
        manager.WaitAndExecute(0.1f, () => called.Add("soon"));
        _game.Engine.RunSeconds(1f);

        manager.StopGamePlay();
        manager.WaitAndExecute(2f, () => called.Add("result"));
        // This takes the total to 7 s, past the 5 s at which the cancelled respawn would have run
        // and past the new action's 2 s wait.
        _game.Engine.RunSeconds(6f);

        Assert.Equal(["soon", "result"], called);
        Assert.False(manager.GameplayStarted);
    }

    [Fact]
    public void Begin_and_stop_switch_the_flag_each_time_they_are_called()
    {
        var manager = GameManager.Instance!;
        manager.BeginGamePlay();
        manager.BeginGamePlay();
        Assert.True(manager.GameplayStarted);
        manager.StopGamePlay();
        manager.StopGamePlay();
        // A second stop leaves the flag false and does not toggle it back; the doubled begin above
        // shows the same for true.
        Assert.False(manager.GameplayStarted);
        manager.BeginGamePlay();
        Assert.True(manager.GameplayStarted);
    }

    [Fact]
    public void Level_progress_is_raised_or_set_and_written_once_per_call()
    {
        var manager = GameManager.Instance!;
        // Two calls without an argument add one each, -3 to -2 to -1, with no clamping to zero or
        // to a first level.
        manager.PlayerData.unlockedLevel = -3; // raised whatever its value

        manager.SaveLevelProgress();
        manager.SaveLevelProgress();
        Assert.Equal(-1, manager.PlayerData.unlockedLevel);
        Assert.Equal(-1, SaveSystem.LoadPlayerData().unlockedLevel);

        // With an argument the level is set to that value instead of raised.
        manager.SaveLevelProgress(1);
        Assert.Equal(1, SaveSystem.LoadPlayerData().unlockedLevel);
        // One save line for each of the three calls, so creating the manager and loading its
        // record wrote nothing.
        Assert.Equal(3, _game.Log.Count("<color=green>SaveSystem -- Data saved.</color>"));
    }

    [Fact]
    public void Loading_the_game_scene_logs_its_steps_and_the_shell_survives_it()
    {
        var built = 0;
        _game.Engine.Scenes.Register("GameScene", () => { built++; _ = new SceneObject(_game.Engine, "Level"); });
        _game.Engine.Scenes.ProgressPerFrame = 0.2f;
        var manager = GameManager.Instance!;
        var pending = false;
        // This wait spans the whole load. About 2.07 s have passed when the scene is checked, and
        // the last 1.5 s carry it beyond 3 s.
        manager.WaitAndExecute(3f, () => pending = true);

        manager.LoadGameScene();
        // The first progress line is written during the call itself, before any frame runs. The
        // prefix would also match the completion line, so this shows that one is still missing.
        Assert.Equal(["Level loaded :0"], _game.Log.Texts.Where(t => t.StartsWith("Level loaded", StringComparison.Ordinal)));
        _game.Engine.RunFrames(4); // progress 0.2, 0.4, 0.6, 0.8: not yet held at 0.9
        Assert.Equal(0, built);
        Assert.False(_game.Log.Contains("Level loadedGameScene"));

        _game.Engine.RunSeconds(2f);
        // The builder runs once, and only after the load has been let through, so counting its
        // calls shows when the scene was really made.
        Assert.Equal(1, built);
        Assert.Equal("GameScene", _game.Engine.Scenes.Active.Name);
        Assert.Equal(1, _game.Log.Count("Level loadedGameScene"));
        Assert.Equal(1, _game.Log.Count("Level loaded :0"));
        Assert.Same(manager, GameManager.Instance);
        Assert.False(manager.audioManager!.IsDestroyed);

        _game.Engine.RunSeconds(1.5f);
        Assert.True(pending); // delayed actions outlive the scene change
    }

    [Fact]
    public void Stopping_gameplay_also_abandons_a_scene_load_that_has_not_been_activated()
    {
        var built = 0;
        _game.Engine.Scenes.Register("Menu", () => built++);
        // At 0.1 per frame the three frames below reach only about 0.3, so the load is still under
        // way when gameplay stops.
        _game.Engine.Scenes.ProgressPerFrame = 0.1f;
        var manager = GameManager.Instance!;

        manager.LoadMenuScene();
        _game.Engine.RunFrames(3);
        manager.StopGamePlay();
        // Three seconds would be ample for the load to finish, so a builder that never ran means
        // the load was dropped, not delayed.
        _game.Engine.RunSeconds(3f);

        Assert.Equal(0, built);
        Assert.False(_game.Log.Contains("Level loadedMenu"));
    }

    [Fact]
    public void A_missing_audio_manager_template_is_reported_and_the_manager_goes_on_without_one()
    {
        // The templates must go before the first access, because the manager builds its audio
        // manager while it is being created.
        _game.Engine.Templates.Clear();

        var manager = GameManager.Instance!;

        Assert.Null(manager.audioManager);
        Assert.Equal(["GameManager -- ENABLE TO LOAD AUDIOMANAGER"], _game.Errors);
        manager.BeginGamePlay();
        Assert.True(manager.GameplayStarted);
    }

    [Fact]
    public void A_template_without_an_audio_manager_counts_as_missing_and_leaves_nothing_behind()
    {
        // The template exists but yields an object without the audio component, so the check must
        // be on the component and not on the template being found.
        _game.Engine.Templates.Register("AudioManager", e => new SceneObject(e, "Not a manager"));

        Assert.Null(GameManager.Instance!.audioManager);
        Assert.Equal(["GameManager -- ENABLE TO LOAD AUDIOMANAGER"], _game.Errors);
        // The useless object has already gone from the active scene, without a frame having to
        // run.
        Assert.DoesNotContain(_game.Engine.Scenes.Active.Roots, r => r.Name == "Not a manager");
    }

    [Fact]
    public void A_new_engine_in_the_same_process_starts_a_fresh_run_once_the_shell_is_installed_on_it()
    {
        var first = GameManager.Instance!;
        _game.Engine.Quit();
        Assert.Null(GameManager.Instance);

        var next = ScratchEngine.Create(2, new SilentAudioBackend());
        // Installing the shell on the new engine is what lifts the ended state left by the quit
        // above. It must come before the next read of Instance.
        GameShell.Install(next);
        var second = GameManager.Instance!;

        Assert.NotSame(first, second);
        Assert.Same(next, second.Engine);
        Assert.NotNull(second.audioManager);
    }
}
