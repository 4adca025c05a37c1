using BenchmarkDotNet.Attributes;
using HarvestRace.Game.Sound.Synthesis;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;

namespace HarvestRace.Benchmarks;

/// <summary>Start-up cost of making the game's sounds: each clip, and the whole catalogue.</summary>
[IterationCount(5)]
[WarmupCount(2)]
public class SoundSynthBenchmarks
{
    [Params("Tap", "Crash", "Stackload", "StackUnload", "Cow", "EngineHum", "Mowing", "Bg", "Win", "Lose")]
    public string Name = "";

    private readonly Log _log = new();

    [Benchmark]
    public AudioClip Create() => SoundSynth.Create(Name, _log);
}
