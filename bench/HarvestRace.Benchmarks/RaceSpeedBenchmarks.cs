using BenchmarkDotNet.Attributes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// How the race's cost grows: one simulated second (60 headless frames) of <see cref="RaceLevel"/> with every
/// harvester an AI mowing its own plot, for 1 to 16 harvesters and 1,000 to 50,000 blades per field.
/// </summary>
[Config(typeof(SimSpeedConfig))]
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(8)]
public class RaceSpeedBenchmarks
{
    [Params(1, 4, 8, 16)]
    public int Harvesters;

    [Params(1_000, 5_000, 10_000, 25_000, 50_000)]
    public int PointsPerField;

    private RaceLevel _race = null!;

    [GlobalSetup]
    public void Setup()
    {
        _race = new RaceLevel(Harvesters, PointsPerField);
        // Past the JIT's tiers and into the race's steady state: plots mown, first bales unloaded.
        _race.Run(60 * 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _race.Dispose();

    [Benchmark]
    public void SimulatedSecond() => _race.Run(60);
}
