using BenchmarkDotNet.Attributes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// The speed of the real game headless: one simulated second (60 frames) of a shipped level's race, bot and AI
/// driving, everything on (HUD, cameras, sounds on the silent device, analytics queue).
/// </summary>
[Config(typeof(SimSpeedConfig))]
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
public class ShippedLevelBenchmarks
{
    [Params(1, 2, 3, 4, 5, 6, 7, 8)]
    public int Level;

    private ShippedRace _race = null!;

    [GlobalSetup]
    public void Setup()
    {
        _race = new ShippedRace(Level);
        _race.Engine.RunFrames(60 * 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _race.Dispose();

    [Benchmark]
    public void SimulatedSecond() => _race.Engine.RunFrames(60);
}
