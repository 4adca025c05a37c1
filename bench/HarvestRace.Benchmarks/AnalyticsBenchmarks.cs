using BenchmarkDotNet.Attributes;
using HarvestRace.Game.Analytics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// What one game event costs the main thread with our real clients (no endpoint): the fan-out, the social gate,
/// two hand-overs to the background writers. The writers run meanwhile, as in the game.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private string _folder = "";
    private Engine _engine = null!;
    private AnalyticsHandler_Vantrel _analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("hr-bench-analytics-").FullName;
        _engine = new Engine(_folder);
        AnalyticsSetup.Create(_engine, new AnalyticsSettings { Folder = _folder });
        _engine.RunFrames(1);
        _analytics = AnalyticsHandler_Vantrel.Instance ?? throw new InvalidOperationException("no analytics handler");
        ReportMainThreadAllocation();
    }

    // The memory column counts every thread, the writers' JSON lines included; this is the caller's own share.
    private void ReportMainThreadAllocation()
    {
        const int n = 100_000;
        for (var i = 0; i < n; i++) LogEvent();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) LogEvent();
        var plain = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) LogEvent_with_level();
        var level = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
        Console.WriteLine($"// Main-thread bytes per call: LogEvent {plain:0.##} B, LogEvent_with_level {level:0.##} B");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Quit();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void LogEvent() => _analytics.LogEvent("GameManager -- Game Begin");

    [Benchmark]
    public void LogEvent_with_level() => _analytics.LogEvent("LevelController -- Level:", 3);
}
