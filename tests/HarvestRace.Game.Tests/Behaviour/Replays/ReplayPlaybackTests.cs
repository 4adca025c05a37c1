/*
 * Records races, plays the replays back through the game and compares the outcomes.
 * ReplayRuns.RecordFirstRace gives a replay with its result and final state hash, and
 * ReplayRuns.Play feeds the replay to a new run whose player checks the stored hashes as it goes.
 * A null Mismatch, equal check counts and an equal final hash together mean that the same race
 * took place. Other tests vary the source of the replay: uneven frames with live input, an altered
 * hash, files kept on disk and a race still paused.
 */
using System.Numerics;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour.Replays;

/// <summary>A recorded race, played back from its replay file on the real loop, is the same race: result, frames and every state hash.</summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// Three seeds for each shipped level, numbered from 1, so a newly shipped level is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= LevelLoader.LoadShipped().Levels.Count; level++)
            foreach (var seed in new[] { 1, 2, 3 }) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void Every_shipped_level_plays_back_to_the_same_result_and_hashes(int level, int seed)
    {
        var (replay, result, final) = ReplayRuns.RecordFirstRace(level, seed);

        var played = ReplayRuns.Play(replay);

        Assert.Null(played.Player.Mismatch);
        Assert.Equal(replay.FrameCount, played.Player.FramesPlayed);
        // A null Mismatch alone would also fit a playback that compared nothing, so the number of
        // passed checks has to equal the number recorded.
        Assert.Equal(replay.Checks.Count, played.Player.ChecksPassed);
        Assert.Equal([result], played.Results);
        Assert.Equal(final, played.FinalHash);
        Assert.Equal(level, replay.Level);
        // A replay carries a race time only for a win; after a loss it is null.
        Assert.Equal(result.Win ? result.TimeSeconds : null, replay.RaceSeconds);
    }

    [Fact]
    public void Recording_changes_nothing_in_the_race()
    {
        var (_, recorded, recordedHash) = ReplayRuns.RecordFirstRace(3, 7);

        using var race = new RaceRun(autoplay: true, seed: 7, savedLevel: 3);
        // Detaches the recording from the engine before the first frame, so this race has the same
        // level and seed as the recorded one but runs without a tape.
        race.Engine.Tape = null;
        LevelResult? result = null;
        race.Session.Results.ResultShown += r => result ??= r;
        Assert.True(race.Engine.RunUntil(() => result is not null, ReplayRuns.MaxFrames));

        Assert.Equal(recorded, result);
        Assert.Equal(recordedHash, RaceStateHash.Of(race.Engine));
    }

    [Fact]
    public void A_race_steered_by_keys_and_the_mouse_at_uneven_frame_times_plays_back_the_same()
    {
        // A player's window: the menu's Play clicked, frames of every length, keys held and tapped, a drag on the joystick.
        var folder = ScratchEngine.Folder();
        var session = GameBoot.Start(new BootSettings { Seed = 11, DataDirectory = folder }, out _)!;
        Replay replay;
        ulong final;
        try
        {
            var engine = session.Engine;
            var random = new Random(5);
            // Frame lengths between 0.008 and 0.038 s, from a fixed seed so that a failure can be
            // repeated. RunUntil and RunFrames get one length for their whole call; only the
            // steering loop below draws a new one for each frame.
            float Uneven() => (float)(0.008 + random.NextDouble() * 0.03);
            Assert.True(engine.RunUntil(() => engine.FindFirst<MenuScreen>()?.PlayButton is { IsVisible: true }, 600, Uneven()));
            // The menu may open with a question in front; it is answered with No so that the click
            // on Play reaches its button.
            if (engine.FindFirst<MenuScreen>()!.Question is { IsShown: true } question)
            {
                engine.Ui.Click(question.NoButton!);
                engine.RunFrames(2, Uneven());
            }
            engine.Ui.Click(engine.FindFirst<MenuScreen>()!.PlayButton!);
            var reached = engine.RunUntil(() => LevelController.InGameHUD?.IsTutorialVisible == true, 60 * 30, Uneven());
            Assert.True(reached, $"{engine.Scenes.Active.Name} quit={engine.HasQuit} frames={engine.Clock.FrameCount} hud={LevelController.InGameHUD is not null}");
            var buttons = new List<Button>();
            LevelController.InGameHUD!.Owner.FindAllInChildren(buttons);
            engine.Ui.Click(buttons.Single(b => b.Owner.Name == "StartBtn"));
            var centre = engine.Ui.ScreenSize / 2;
            for (var frame = 0; frame < 60 * 25; frame++)
            {
                // A new phase every 90 frames: 0 to 89 nothing is held, 90 to 179 the left arrow,
                // 180 to 269 the pointer, 270 to 359 the D key, then from the start again.
                var phase = frame / 90 % 4;
                engine.Input.SetKey(Key.Left, phase == 1);
                engine.Input.SetKey(Key.D, phase == 3);
                engine.Input.PointerDown = phase == 2;
                // The offset from the centre runs from 0 to 89 across and from 40 down to -29, on
                // cycles of different length, so the drag changes direction often.
                engine.Input.PointerPosition = centre + new Vector2(frame % 90, 40 - frame % 70);
                if (frame % 200 == 0) engine.Input.Tap(Key.Up);
                engine.Frame(Uneven());
            }
            // Either the race is still running or it has already ended within the 25 seconds'
            // worth of frames; both give a race to replay.
            Assert.True(GameManager.Instance?.GameplayStarted == true || LevelController.LastRace is not null, "the race never began");
            // The replay and the hash must be taken from the same state, with no frame between
            // them and before the engine quits.
            replay = RecordedSoFar(session);
            final = RaceStateHash.Of(engine);
        }
        finally
        {
            // Runs even when an assertion fails, and before the playback below starts a game of
            // its own.
            session.Engine.Quit();
            GameShell.EndRun();
        }

        var played = ReplayRuns.Play(replay);

        Assert.Null(played.Player.Mismatch);
        Assert.Equal(replay.Checks.Count, played.Player.ChecksPassed);
        // Guards against a replay so short that hardly any states were compared.
        Assert.True(played.Player.ChecksPassed >= 3);
        Assert.Equal(final, played.FinalHash);
    }

    [Fact]
    public void A_state_that_differs_stops_the_playback_and_names_the_frame()
    {
        var (replay, _, _) = ReplayRuns.RecordFirstRace(2, 1);
        var checks = replay.Checks.ToList();
        Assert.True(checks.Count >= 3);
        // Flipping the lowest bit is the smallest change a hash can have, and the playback still
        // has to notice it.
        checks[1] = checks[1] with { Hash = checks[1].Hash ^ 1 };
        var tampered = Copy(replay, checks);

        var played = ReplayRuns.Play(tampered);

        // Playback stops at the frame of the altered check, the second one, so exactly one check
        // has passed.
        Assert.Equal(checks[1].Frame, played.Player.FramesPlayed);
        Assert.Equal(1, played.Player.ChecksPassed);
        Assert.Contains($"at frame {checks[1].Frame}", played.Player.Mismatch);
        Assert.Contains($"still matched at frame {checks[0].Frame}", played.Player.Mismatch);
    }

    [Fact]
    public void A_best_run_is_kept_for_a_won_level_beside_the_last_race()
    {
        using var race = new RaceRun(autoplay: true, seed: 2);
        var results = new List<LevelResult>();
        race.Session.Results.ResultShown += results.Add;
        Assert.True(race.Engine.RunUntil(() => results.Count == 2, ReplayRuns.MaxFrames * 2));
        // Closes the recorder's last frame, which otherwise ends only when the next one begins, so
        // that the files are complete before they are read.
        race.Session.Recorder!.EndFrame(race.Engine);
        var folder = Path.Combine(race.DataDir, ReplayKeeper.FolderName);

        var last = ReplayFile.Read(Path.Combine(folder, ReplayKeeper.LastRaceName));
        Assert.Equal(results[1].Level, last.Level);
        foreach (var won in results.Where(r => r.Win))
            Assert.Equal(won.TimeSeconds, ReplayFile.Read(Path.Combine(folder, ReplayKeeper.BestName(won.Level))).RaceSeconds);
        // No other files may be left in the folder, and level numbers are written with two digits.
        Assert.All(Directory.GetFiles(folder), f => Assert.Matches(@"^(last-race|best-level\d\d)\.replay$", Path.GetFileName(f)));
    }

    [Fact]
    public void A_paused_race_keeps_its_replay_so_far_and_it_plays_back()
    {
        using var race = new RaceRun(autoplay: true, seed: 4, savedLevel: 2);
        var engine = race.Engine;
        Assert.True(engine.RunUntil(() => race.Playing && engine.Clock.Time > 20, ReplayRuns.MaxFrames));
        engine.Input.Tap(Key.Escape);
        engine.RunFrames(3);
        Assert.True(race.Hud.PausePanel!.IsPaused);
        var path = Path.Combine(race.DataDir, ReplayKeeper.FolderName, ReplayKeeper.LastRaceName);

        var replay = ReplayFile.Read(path);
        var played = ReplayRuns.Play(replay);

        Assert.Equal(2, replay.Level);
        // The race has no result yet, so there is no time to store.
        Assert.Null(replay.RaceSeconds);
        // The replay is written at the pause, somewhere within the three frames run since Escape
        // was tapped.
        Assert.InRange(replay.FrameCount, engine.Clock.FrameCount - 3, engine.Clock.FrameCount);
        Assert.Null(played.Player.Mismatch);
        Assert.Equal(replay.Checks.Count, played.Player.ChecksPassed);
        // The recording closes with a check on its very last frame, so the playback is verified to
        // the end.
        Assert.Equal(replay.FrameCount, replay.Checks[^1].Frame);
    }

    /// <summary>
    /// Takes a replay of an unfinished race. TakeAfterFrame only leaves a request that is answered
    /// when the frame ends, so it has to come before EndFrame. The trip through bytes makes the
    /// playback use what a replay file would hold.
    /// </summary>
    private static Replay RecordedSoFar(GameSession session)
    {
        Replay? taken = null;
        session.Recorder!.TakeAfterFrame(new ReplayRace(1, 0, null), r => taken = r);
        // The frame that ran last ends when the next one would begin, or here.
        session.Recorder.EndFrame(session.Engine);
        Assert.NotNull(taken);
        return ReplayFile.FromBytes(ReplayFile.ToBytes(taken));
    }

    /// <summary>
    /// Replaces the checks and carries the rest over by hand; a property added to Replay has to be
    /// added here too.
    /// </summary>
    private static Replay Copy(Replay r, IReadOnlyList<ReplayCheck> checks) => new()
    {
        BuildVersion = r.BuildVersion,
        Seed = r.Seed,
        Level = r.Level,
        RaceStartFrame = r.RaceStartFrame,
        RaceSeconds = r.RaceSeconds,
        Boot = r.Boot,
        Files = r.Files,
        FrameCount = r.FrameCount,
        FrameBytes = r.FrameBytes,
        Checks = checks,
    };
}
