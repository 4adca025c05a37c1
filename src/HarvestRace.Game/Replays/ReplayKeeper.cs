using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>
/// Keeps replays in the data folder's replays/ folder: the last race's (<see cref="LastRaceName"/>) after every
/// result, and of a race paused, left without a result or in play when the game quits; and a level's best run (<see cref="BestName"/>) after a win that set the level's best time. Two files per
/// level at most, each bounded by <see cref="ReplayFile.MaxFileBytes"/>; a write that fails is said in the log and
/// the game goes on.
/// </summary>
public sealed class ReplayKeeper : Component
{
    public const string FolderName = "replays";
    public const string LastRaceName = "last-race" + ReplayFile.Extension;

    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The best run of level <paramref name="level"/> (1-based), as named in the replays folder.</summary>
    public static string BestName(int level) => $"best-level{level:00}{ReplayFile.Extension}";

    public static string FolderIn(Engine engine) => engine.DataFolder.Combine(FolderName);

    public static string BestPath(Engine engine, int level) => Path.Combine(FolderIn(engine), BestName(level));

    /// <summary>Hooks the keeper to the results; the replay is taken once the result's frame is over.</summary>
    public void Watch(LevelResultWatcher results) => results.ResultShown += Kept;

    private void Kept(LevelResult result)
    {
        if (Recorder is not { } recorder) return;
        var start = (int)Math.Max(0, Engine.Clock.FrameCount - result.Frames);
        var race = new ReplayRace(result.Level, start, result.Win ? result.TimeSeconds : null);
        var best = result.Win && (LevelController.LastRace?.IsNewBest == true || !File.Exists(BestPath(Engine, result.Level)));
        recorder.TakeAfterFrame(race, replay =>
        {
            Write(LastRaceName, replay);
            if (best) Write(BestName(result.Level), replay);
        });
    }

    private void Write(string name, Replay replay)
    {
        var path = Path.Combine(FolderIn(Engine), name);
        try
        {
            var bytes = ReplayFile.ToBytes(replay);
            if (bytes.Length > ReplayFile.MaxFileBytes)
            {
                Engine.Log.Warning($"ReplayKeeper -- the replay {name} is not kept: {bytes.Length} bytes, more than a replay may be");
                return;
            }
            World.Platform.AtomicFile.WriteAllBytes(path, bytes);
            Engine.Log.Info($"ReplayKeeper -- kept {name} ({bytes.Length} bytes, {replay.FrameCount} frames)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"ReplayKeeper -- could not keep the replay {path}: {e.Message}");
        }
    }

    private bool _racing;
    private bool _paused;
    private long _raceStart;

    /// <summary>
    /// A race left without a result (restarted, quit to the menu) or paused keeps its replay so far as the last race's,
    /// so a bug report from the pause panel holds the race it is about.
    /// </summary>
    protected override void OnLateFrame()
    {
        var racing = GameManager.Instance?.GameplayStarted == true;
        var paused = LevelController.InGameHUD?.PausePanel?.IsPaused == true;
        if (racing && !_racing) _raceStart = Engine.Clock.FrameCount;
        var left = _racing && !racing && LevelController.LastRace is null;
        var pausedNow = paused && !_paused && _raceStart > 0;
        _racing = racing;
        _paused = paused;
        if ((left || pausedNow) && Recorder is { } recorder)
            recorder.TakeAfterFrame(RaceSoFar(), replay => Write(LastRaceName, replay));
    }

    private ReplayRace RaceSoFar() => new(LevelController.currentLevelIndex + 1, (int)_raceStart, null);

    // A run that stops keeps the replay asked for in its last frame, and the race it stops in.
    protected override void OnQuit()
    {
        if (Recorder is not { } recorder) return;
        if (!Engine.IsInFrame) recorder.EndFrame(Engine);
        if (_racing || _paused) recorder.TakeNow(Engine, RaceSoFar(), replay => Write(LastRaceName, replay));
    }
}
