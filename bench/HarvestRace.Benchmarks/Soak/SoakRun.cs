using HarvestRace.Autoplay;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks.Soak;

/// <summary>What was alive when one level's race began.</summary>
public sealed record SoakSample(int Start, int Level, int Cycle, int Components, int Objects, int Routines, int Tweens, long ManagedBytes, int AnalyticsHeld);

/// <summary>The outcome of a soak: the results, every level start's live counts, and what went wrong.</summary>
public sealed record SoakReport(
    IReadOnlyList<LevelResult> Results,
    IReadOnlyList<SoakSample> Samples,
    IReadOnlyList<string> Errors,
    IReadOnlyDictionary<string, int> Warnings,
    long Frames,
    double SimSeconds,
    TimeSpan Wall,
    long DataFolderBytes)
{
    /// <summary>Largest allowed growth of the managed heap from one pass start to a later one, beyond the analytics queues.</summary>
    public const long ManagedGrowthBound = 4L * 1024 * 1024;

    /// <summary>
    /// Room allowed per analytics event the queues took on meanwhile: headless runs have no endpoint, so both
    /// queues keep their events (about 0.4 KB each in memory) until they reach their bound of 10,000 each.
    /// </summary>
    public const long BytesPerHeldEvent = 512;

    public int Wins => Results.Count(r => r.Win);

    /// <summary>The first race of each pass over the levels: level 1 in a freshly loaded game scene.</summary>
    public IReadOnlyList<SoakSample> PassStarts =>
        [.. Samples.Where(s => s.Level == 1).GroupBy(s => s.Cycle).Select(g => g.First())];

    /// <summary>
    /// How much a count differs between the pass starts (largest minus smallest). Each pass begins from the same
    /// freshly built scene, so anything that grows from one to the next is left over from an earlier pass.
    /// </summary>
    public int PassSpread(Func<SoakSample, int> count) =>
        PassStarts.Count == 0 ? 0 : PassStarts.Max(count) - PassStarts.Min(count);

    /// <summary>For each level, the spread of a count over its race starts (retries and earlier levels' tubs make it vary).</summary>
    public int LevelSpread(Func<SoakSample, int> count) =>
        Samples.GroupBy(s => s.Level).Select(g => g.Max(count) - g.Min(count)).DefaultIfEmpty(0).Max();

    /// <summary>Managed heap after a full collection, at the last pass start against the second (the first still fills caches).</summary>
    public long ManagedGrowth
    {
        get
        {
            var starts = PassStarts;
            return starts.Count < 3 ? 0 : starts[^1].ManagedBytes - starts[1].ManagedBytes;
        }
    }

    /// <summary>What <see cref="ManagedGrowth"/> may reach: the fixed bound plus room for the analytics events taken on.</summary>
    public long ManagedGrowthAllowed
    {
        get
        {
            var starts = PassStarts;
            var held = starts.Count < 3 ? 0 : Math.Max(0, starts[^1].AnalyticsHeld - starts[1].AnalyticsHeld);
            return ManagedGrowthBound + held * BytesPerHeldEvent;
        }
    }

    /// <summary>Largest managed heap seen at any race start.</summary>
    public long ManagedPeak => Samples.Count == 0 ? 0 : Samples.Max(s => s.ManagedBytes);
}

/// <summary>
/// The game booted as `--headless --autoplay` does, played until a number of level results: the bot wins and
/// loses, retries, continues, and after the last level the game scene is loaded again at level 1. At the start
/// of every race it records the engine's live counts and the managed heap after a full collection; error lines,
/// caught callback faults and exceptions out of a frame are collected as errors.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private readonly string _dataDir;
    private readonly bool _ownsDataDir;
    private readonly List<string> _errors = [];
    private readonly Dictionary<string, int> _warnings = [];
    private readonly Log _log = new();

    public SoakRun(int seed, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        _dataDir = dataDir ?? Directory.CreateTempSubdirectory("hr-soak-").FullName;
        _log.LineIssued += OnLine;
        Session = GameBoot.Start(new BootSettings { Seed = seed, DataDirectory = _dataDir, PlayerDriver = AutoplayBot.Create, Headless = true, Log = _log }, out var errors)
            ?? throw new InvalidOperationException("the game cannot start: " + string.Join("; ", errors));
    }

    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    /// <summary>
    /// Plays until <paramref name="results"/> level results, or until the race of level 1 in pass
    /// <paramref name="untilPass"/> has begun; <paramref name="onResult"/> hears each result as it comes.
    /// </summary>
    public SoakReport Run(int results, Action<LevelResult, SoakSample?>? onResult = null, long maxFrames = long.MaxValue, int untilPass = int.MaxValue)
    {
        var list = new List<LevelResult>();
        var samples = new List<SoakSample>();
        Session.Results.ResultShown += r =>
        {
            list.Add(r);
            onResult?.Invoke(r, samples.Count > 0 ? samples[^1] : null);
        };
        var errorsBefore = Engine.ErrorCount;
        var wasPlaying = false;
        var cycle = 1;
        var lastLevel = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (list.Count < results && !Engine.HasQuit && frames < maxFrames && cycle < untilPass)
        {
            try
            {
                Engine.Frame(Engine.HeadlessFrameTime);
            }
            catch (Exception e)
            {
                _errors.Add("exception out of a frame: " + e);
                break;
            }
            frames++;
            var playing = GameManager.Instance?.GameplayStarted == true;
            if (playing && !wasPlaying)
            {
                var level = LevelController.currentLevelIndex + 1;
                // Back at a lower level than the one before means the game went round again.
                if (level < lastLevel) cycle++;
                lastLevel = level;
                var (components, objects, routines, tweens) = Engine.LiveCounts();
                samples.Add(new SoakSample(samples.Count + 1, level, cycle, components, objects, routines, tweens, GC.GetTotalMemory(forceFullCollection: true), AnalyticsHeld()));
            }
            wasPlaying = playing;
        }
        var wall = watch.Elapsed;
        var faults = Engine.ErrorCount - errorsBefore;
        if (faults > 0) _errors.Add($"{faults} callback faults caught by the engine");
        if (list.Count < results && cycle < untilPass && !Engine.HasQuit && _errors.Count == 0) _errors.Add($"only {list.Count} of {results} results in {frames} frames");
        return new SoakReport(list, samples, [.. _errors], new Dictionary<string, int>(_warnings), frames, frames * (double)Engine.HeadlessFrameTime, wall, FolderBytes(_dataDir));
    }

    /// <summary>Events both analytics queues hold for upload (headless runs have no endpoint, so they pile up to the queues' bound).</summary>
    private int AnalyticsHeld()
    {
        var held = 0;
        if (Engine.FindFirst<FacebookAnalyticsHandler_Vantrel>()?.client is SocialAppEventsClient social) held += social.Queue.Count;
        if (Engine.FindFirst<GameAnalytics_Handler_Vantrel>()?.client is GameAnalyticsClient design) held += design.Queue.Count;
        return held;
    }

    private void OnLine(LogLevel level, string text)
    {
        if (level == LogLevel.Error) lock (_errors) _errors.Add("error line: " + text);
        else if (level == LogLevel.Warning) lock (_warnings) _warnings[text] = _warnings.GetValueOrDefault(text) + 1;
    }

    private static long FolderBytes(string dir) =>
        Directory.Exists(dir) ? new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) : 0;

    public void Dispose()
    {
        _log.LineIssued -= OnLine;
        if (!Engine.HasQuit) Engine.Quit();
        GameShell.EndRun();
        if (!_ownsDataDir) return;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
