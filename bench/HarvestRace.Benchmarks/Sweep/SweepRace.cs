using System.Globalization;
using HarvestRace.Autoplay;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>What one race of the sweep gave, and what it broke.</summary>
public sealed record RaceOutcome(
    int Level,
    int Seed,
    bool Finished,
    bool Win,
    double SimSeconds,
    int PlayerBales,
    bool PlayerCrashed,
    int Crashes,
    int Respawns,
    int RacersWithoutField,
    int OutsideMoments,
    double WorstOutside,
    int RespawnsJudged,
    int RespawnsWithoutCut,
    int RespawnsNeverCut,
    int RespawnsBareMeanwhile,
    double[] FirstCuts,
    int Errors,
    int TubTrips,
    int TripsAtTub,
    int TripsAbandoned,
    int TripsCrashed,
    int TripsCutByRestart,
    int MostBalesBeyondPlan,
    double LongestAtFenceSeconds,
    int AtFenceOverLimit,
    double LongestPinnedSeconds,
    int PinnedOverLimit,
    int EarlyCrashes,
    bool Restarted)
{
    /// <summary>A harvester that crashes this soon after a start, restart or retry was likely put in harm's way.</summary>
    public const double EarlyCrashSeconds = 5;

    /// <summary>Ten simulated minutes: no race should come near it.</summary>
    public const double LongestFairRace = 600;

    public bool Overlong => !Finished || SimSeconds > LongestFairRace;

    /// <summary>The race broke one of the rules the sweep checks.</summary>
    public bool BreaksARule => Overlong || RacersWithoutField > 0 || OutsideMoments > 0 || RespawnsWithoutCut > 0 || Errors > 0 || PinnedOverLimit > 0
        || MostBalesBeyondPlan > DrivingWatch.BalesBeyondPlanLimit || EarlyCrashes > 0;

    /// <summary>Where the replay of a race that broke a rule was written, when the sweep keeps them.</summary>
    public string? ReplayPath { get; init; }
}

/// <summary>
/// One seeded autoplay race of one level, from a fresh boot in its own data folder, to the level's first result
/// (the bot's retry is not played). Besides the result it watches: every racer has a field of its colour when
/// play begins, no harvester or trolley is outside the farm at any whole simulated second, and every rival that
/// respawns cuts grass within 10 s (judged only when it neither crashes again nor sees the race end first), no
/// harvester stands against the fence for more than 3 s without a break, and no rival carries more than 2 bales
/// beyond its trip's plan; it also counts the rivals' tub trips and those that reached the tub.
/// A rival cannot cut while every field of its colour is mown bare (they grow back 5 s after their last cut):
/// those seconds do not count toward its 10, and such respawns are counted apart as well.
/// </summary>
public static class SweepRace
{
    /// <summary>A race is given up at this length and counted as never finished.</summary>
    public const double GiveUpSeconds = 1800;

    private const double CutWithin = 10;

    /// <summary>In a session, one race of this many is restarted from the pause panel.</summary>
    public const int RestartEvery = 10;

    /// <summary>A restart comes at a moment drawn from the first this many seconds of the race.</summary>
    public const double RestartWithin = 60;

    public static RaceOutcome Play(int level, int seed, string dataDir, DriverProfile? driver = null, string? replays = null) =>
        PlaySession(level, seed, dataDir, driver ?? DriverProfile.Expert, races: 1, restarts: false, replays)[0];

    /// <summary>
    /// A run of races as a player plays them, from a fresh boot at <paramref name="level"/>: the bot goes on after a
    /// win and retries after a loss, and with <paramref name="restarts"/> one race in <see cref="RestartEvery"/>
    /// is restarted from the pause panel at a drawn moment (the race goes on from the restart and counts once).
    /// With <paramref name="replays"/>, the run is recorded and a race that breaks a rule writes its replay there.
    /// </summary>
    public static List<RaceOutcome> PlaySession(int level, int seed, string dataDir, DriverProfile driver, int races, bool restarts, string? replays = null)
    {
        foreach (var file in Directory.EnumerateFiles(dataDir)) File.Delete(file);
        GameShell.StartRun(new Engine(dataFolder: dataDir));
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level });
        GameShell.EndRun();
        var errors = 0;
        var log = new Log();
        log.LineIssued += (l, _) =>
        {
            if (l == LogLevel.Error) errors++;
        };
        var session = GameBoot.Start(new BootSettings { Seed = seed, DataDirectory = dataDir, PlayerDriver = AutoplayBot.Seat(driver), Headless = true, Log = log, RecordsRun = replays is not null, KeepsReplays = false }, out var bootErrors)
            ?? throw new InvalidOperationException("the game cannot start: " + string.Join("; ", bootErrors));
        var outcomes = new List<RaceOutcome>();
        try
        {
            var engine = session.Engine;
            // The session's own draws, apart from the game's stream.
            var draws = new Random(seed);
            var restartsSeen = 0;
            // Errors so far, of the races already counted.
            var errorsBefore = 0;
            LevelController.levelRestartedEvent += () => restartsSeen++;
            var watch = new RaceWatch();
            var restart = PlanRestart(restarts, outcomes.Count, draws);
            var maxFrames = (long)((GiveUpSeconds + 60) * races / Engine.HeadlessFrameTime);
            for (long frame = 0; frame < maxFrames && outcomes.Count < races && !engine.HasQuit; frame++)
            {
                var restartsBefore = restartsSeen;
                try
                {
                    engine.Frame(Engine.HeadlessFrameTime);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"level {level} seed {seed}: exception out of a frame: {e.Message}");
                    errors++;
                    break;
                }
                // Told before it looks at the frame: the frame already shows every harvester reset.
                if (restart is { Clicked: true } && restartsSeen > restartsBefore)
                {
                    watch.Restarted(engine.Clock.Time);
                    restart = null;
                }
                watch.Observe(engine.Clock.Time);
                if (restart is { } planned && watch.PlayedSeconds >= planned.Seconds) planned.Press(engine);
                if (session.Results.ResultCount > outcomes.Count)
                {
                    outcomes.Add(Kept(session, Outcome(watch, session.Results.LastResult!, seed, errors + engine.ErrorCount - errorsBefore), outcomes.Count, replays));
                    errorsBefore = errors + engine.ErrorCount;
                    watch = new RaceWatch();
                    restart = PlanRestart(restarts, outcomes.Count, draws);
                }
                else if (watch.PlayedSeconds > GiveUpSeconds)
                {
                    break;
                }
            }
            // The race being played when the session stopped short counts as never finished.
            if (outcomes.Count < races) outcomes.Add(Kept(session, Outcome(watch, null, seed, errors + engine.ErrorCount - errorsBefore), outcomes.Count, replays));
            return outcomes;
        }
        finally
        {
            if (!session.Engine.HasQuit) session.Engine.Quit();
            GameShell.EndRun();
        }
    }

    /// <summary>A race that broke a rule writes its replay (the run from its boot to this race's end) into <paramref name="replays"/>.</summary>
    private static RaceOutcome Kept(GameSession session, RaceOutcome outcome, int race, string? replays)
    {
        if (replays is null || !outcome.BreaksARule || session.Recorder is not { } recorder) return outcome;
        var name = string.Create(CultureInfo.InvariantCulture, $"level{outcome.Level:00}-seed{outcome.Seed}-race{race + 1}{ReplayFile.Extension}");
        var path = Path.Combine(replays, name);
        var engine = session.Engine;
        var start = (int)Math.Max(0, engine.Clock.FrameCount - (session.Results.LastResult?.Frames ?? 0));
        string? written = null;
        recorder.TakeAfterFrame(new ReplayRace(outcome.Level, start, null), replay =>
        {
            try
            {
                ReplayFile.Write(path, replay);
                written = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"level {outcome.Level} seed {outcome.Seed}: its replay could not be written to {path}: {e.Message}");
            }
        });
        // The frame the race ended in is over: the replay is taken now.
        recorder.EndFrame(engine);
        return outcome with { ReplayPath = written };
    }

    private static PauseRestart? PlanRestart(bool restarts, int race, Random draws) =>
        restarts && race % RestartEvery == RestartEvery - 1 ? new PauseRestart(1 + draws.NextDouble() * (RestartWithin - 1)) : null;

    private static RaceOutcome Outcome(RaceWatch watch, LevelResult? result, int seed, int errors)
    {
        watch.Finish();
        return new RaceOutcome(
            result?.Level ?? LevelController.currentLevelIndex + 1, seed,
            Finished: result is not null,
            Win: result?.Win == true,
            SimSeconds: result?.SimSeconds ?? watch.PlayedSeconds,
            PlayerBales: result?.PlayerBales ?? 0,
            watch.PlayerCrashed,
            watch.Crashes, watch.Respawns, watch.RacersWithoutField, watch.OutsideMoments, watch.WorstOutside,
            watch.RespawnsJudged, watch.RespawnsWithoutCut, watch.RespawnsNeverCut, watch.RespawnsBareMeanwhile, [.. watch.FirstCuts],
            errors,
            watch.Driving.TubTrips, watch.Driving.TripsAtTub, watch.Driving.TripsAbandoned, watch.Driving.TripsCrashed, watch.Driving.TripsCutByRestart,
            watch.Driving.MostBalesBeyondPlan, watch.Driving.LongestAtFenceSeconds, watch.Driving.AtFenceOverLimit, watch.Driving.LongestPinnedSeconds, watch.Driving.PinnedOverLimit,
            watch.EarlyCrashes, watch.WasRestarted);
    }

    /// <summary>A player's restart from the pause panel: Escape (the finger is on the stick), then, once the panel is up, "Restart level".</summary>
    private sealed class PauseRestart(double seconds)
    {
        private bool _paused;

        public double Seconds { get; } = seconds;

        /// <summary>The restart button was clicked: the restart comes in a frame or two.</summary>
        public bool Clicked { get; private set; }

        /// <summary>One step a frame, from the drawn moment on.</summary>
        public void Press(Engine engine)
        {
            var hud = LevelController.InGameHUD;
            if (Clicked || hud?.PausePanel is not { } pause || GameManager.Instance?.GameplayStarted != true) return;
            if (!_paused)
            {
                if (!pause.CanPause || pause.IsPaused) return;
                engine.Input.Tap(Key.Escape);
                _paused = true;
                return;
            }
            if (!pause.IsPanelShown || engine.Ui.IsScriptRunning || ButtonNamed(hud, "RestartBtn") is not { IsVisible: true } restart) return;
            engine.Ui.Click(restart);
            Clicked = true;
        }

        private static Button? ButtonNamed(InGameUI hud, string name)
        {
            var buttons = new List<Button>();
            hud.Owner.FindAllInChildren(buttons);
            return buttons.Find(b => b.Owner.Name == name);
        }
    }

    /// <summary>Looks at the race after every frame, as an umpire would.</summary>
    internal sealed class RaceWatch
    {
        private readonly Dictionary<AbstractVehicleController, bool> _alive = [];
        private readonly List<PendingCut> _pending = [];
        private bool _playing;
        private bool _over;
        private double _startedAt;
        private double _now;
        private long _nextSecond;

        public double PlayedSeconds => _playing ? _now - _startedAt : 0;

        /// <summary>Crashes within <see cref="RaceOutcome.EarlyCrashSeconds"/> of the start, or of a restart.</summary>
        public int EarlyCrashes { get; private set; }

        public bool WasRestarted { get; private set; }
        private double _sinceStart;
        public bool PlayerCrashed { get; private set; }
        public int Crashes { get; private set; }
        public int Respawns { get; private set; }
        public int RacersWithoutField { get; private set; }
        public int OutsideMoments { get; private set; }
        public double WorstOutside { get; private set; }
        public int RespawnsJudged { get; private set; }
        public int RespawnsWithoutCut { get; private set; }
        public int RespawnsNeverCut { get; private set; }

        /// <summary>Fence stands and tub trips.</summary>
        public DrivingWatch Driving { get; } = new();

        /// <summary>Respawns (judged or not) during which every field of the rival's colour was bare for a while.</summary>
        public int RespawnsBareMeanwhile { get; private set; }

        /// <summary>Seconds with grass to cut from each judged respawn to the rival's first cut.</summary>
        public List<double> FirstCuts { get; } = [];

        public void Observe(double now)
        {
            if (_over) return;
            var playing = GameManager.Instance?.GameplayStarted == true;
            if (LevelController.CurrentLevelEngine is not { } level) return;
            if (playing && !_playing)
            {
                _playing = true;
                _startedAt = now;
                _sinceStart = now;
                _nextSecond = 1;
                CheckFields(level);
                foreach (var racer in Racers(level)) _alive[racer] = racer.IsAlive;
            }
            if (!_playing) return;
            var step = now - _now;
            _now = now;
            // The frame that ends the race still counts its crash.
            WatchLives(level);
            if (!playing)
            {
                _over = true;
                for (var i = _pending.Count - 1; i >= 0; i--) GiveUp(i);
                Driving.Finish(now);
                return;
            }
            WatchCuts(step);
            Driving.Observe(level, Racers(level), now);
            if (now - _startedAt >= _nextSecond)
            {
                _nextSecond++;
                CheckOnFarm(level);
            }
        }

        /// <summary>
        /// The pause panel restarted the race in the frame just played, not yet looked at: the race goes on from a fresh start, its
        /// time counted on from before, its early seconds watched again; respawns waiting for a first cut are
        /// dropped, as every harvester is back at its start.
        /// </summary>
        public void Restarted(double now)
        {
            if (LevelController.CurrentLevelEngine is not { } level) return;
            WasRestarted = true;
            _sinceStart = now;
            _pending.Clear();
            Driving.Restarted(now);
            foreach (var racer in Racers(level)) _alive[racer] = racer.IsAlive;
        }

        public void Finish()
        {
            for (var i = _pending.Count - 1; i >= 0; i--) GiveUp(i);
            Driving.Finish(_now);
        }

        /// <summary>
        /// The rival crashed again or the race ended before its first cut: judged only when it had its 10 s. Shorter
        /// waits say nothing either way.
        /// </summary>
        private void GiveUp(int index)
        {
            var p = _pending[index];
            if (p.Waited > CutWithin)
            {
                RespawnsJudged++;
                RespawnsWithoutCut++;
                RespawnsNeverCut++;
            }
            if (p.WentBare) RespawnsBareMeanwhile++;
            _pending.RemoveAt(index);
        }

        private void CheckFields(LevelEngine level)
        {
            foreach (var racer in Racers(level))
                if (level.GetGrassesOfColor(racer.GetVehicleColor) is null) RacersWithoutField++;
        }

        private void CheckOnFarm(LevelEngine level)
        {
            if (level.Farm is not { } farm) return;
            foreach (var racer in Racers(level))
                foreach (var part in (ReadOnlySpan<Transform>)[racer.vehicle.Transform, racer.trolley.Transform])
                {
                    var beyond = farm.Beyond(part.Position);
                    if (beyond <= 0f) continue;
                    OutsideMoments++;
                    WorstOutside = Math.Max(WorstOutside, beyond);
                }
        }

        private void WatchLives(LevelEngine level)
        {
            foreach (var racer in Racers(level))
            {
                var was = _alive.GetValueOrDefault(racer, true);
                var alive = racer.IsAlive;
                if (was && !alive)
                {
                    Crashes++;
                    if (_now - _sinceStart <= RaceOutcome.EarlyCrashSeconds) EarlyCrashes++;
                    if (racer is PlayerVehicleController) PlayerCrashed = true;
                    var index = _pending.FindIndex(p => p.Rival == racer);
                    if (index >= 0) GiveUp(index);
                }
                else if (!was && alive && racer is AIVehicleController rival)
                {
                    Respawns++;
                    _pending.Add(new PendingCut(rival, level.GetGrassesOfColor(rival.GetVehicleColor) ?? []));
                }
                _alive[racer] = alive;
            }
        }

        /// <summary>A field of the rival's colour lost blades: only a harvester of that colour mows it.</summary>
        private void WatchCuts(double step)
        {
            for (var i = _pending.Count - 1; i >= 0; i--)
            {
                var p = _pending[i];
                if (!p.CutSince(step)) continue;
                RespawnsJudged++;
                if (p.Waited > CutWithin) RespawnsWithoutCut++;
                if (p.WentBare) RespawnsBareMeanwhile++;
                FirstCuts.Add(p.Waited);
                _pending.RemoveAt(i);
            }
        }

        private static IEnumerable<AbstractVehicleController> Racers(LevelEngine level)
        {
            if (level.playerController is { } player) yield return player;
            foreach (var ai in level.aIVehicleControllers) yield return ai;
        }
    }

    private sealed class PendingCut(AIVehicleController rival, List<CustomGrassPainter> fields)
    {
        private readonly int[] _removed = [.. fields.Select(f => f.RemovedGrassCount)];
        private bool _grassLeft = HasGrassLeft(fields);

        public AIVehicleController Rival { get; } = rival;

        /// <summary>Seconds since the respawn during which some field of its colour had grass left.</summary>
        public double Waited { get; private set; }

        /// <summary>Every field of its colour was bare at some look.</summary>
        public bool WentBare { get; private set; } = !HasGrassLeft(fields);

        /// <summary>
        /// Whether a field lost blades since the last look, <paramref name="step"/> seconds ago; a regrown field starts
        /// counting afresh. The step counts as waited when there was grass to cut at its start.
        /// </summary>
        public bool CutSince(double step)
        {
            if (_grassLeft) Waited += step;
            var cut = false;
            for (var i = 0; i < fields.Count; i++)
            {
                var now = fields[i].RemovedGrassCount;
                if (now > _removed[i]) cut = true;
                _removed[i] = now;
            }
            _grassLeft = HasGrassLeft(fields);
            if (!_grassLeft) WentBare = true;
            return cut;
        }

        private static bool HasGrassLeft(List<CustomGrassPainter> fields) => fields.Exists(f => f.RemovedGrassCount < f.TotalGrassCount);
    }
}
