using HarvestRace.Game.Level;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>
/// Keeps replays in the data folder's replays/ folder: the last race's (<see cref="LastRaceName"/>) after every
/// result, and a level's best run (<see cref="BestName"/>) after a win that set the level's best time. Two files per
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

    // A run that stops right after a result (the window closed) still keeps that race's replay.
    protected override void OnQuit() => Recorder?.EndFrame(Engine);
}
