using HarvestRace.World.Audio;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>
/// Every sound and tune of the game, made by our own code at start-up: no recorded samples. Each name gives
/// the same samples on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    // "Bg" is made to loop, as are the effects "EngineHum" and "Mowing".
    private static readonly Dictionary<string, Func<int, float[]>> Makers = new(StringComparer.Ordinal)
    {
        [SoundNames.Tap] = Effects.Tap,
        [SoundNames.Crash] = Effects.Crash,
        [SoundNames.Stackload] = Effects.Stackload,
        [SoundNames.StackUnload] = Effects.StackUnload,
        [SoundNames.Cow] = Effects.Cow,
        [SoundNames.EngineHum] = Effects.EngineHum,
        [SoundNames.Mowing] = Effects.Mowing,
        [SoundNames.TubCount] = Stings.TubCount,
        [SoundNames.WinSting] = Stings.WinSting,
        [SoundNames.LoseSting] = Stings.LoseSting,
        [SoundNames.Bg] = rate => Music.Background(rate, out _),
        [SoundNames.Win] = Music.Win,
        [SoundNames.Lose] = Music.Lose,
    };

    /// <summary>Every name the synthesiser can make.</summary>
    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>The clip of that name; an unknown name gives a short silence and a warning rather than failing.</summary>
    public static AudioClip Create(string name, Log log)
    {
        if (name is null || !Makers.TryGetValue(name, out var make))
        {
            log.Warning($"SoundSynth -- No sound named:{name}");
            return AudioClip.Silent(name ?? "", 0.1f, SampleRate);
        }
        return new AudioClip(name, make(SampleRate), SampleRate);
    }

    /// <summary>
    /// Starts making every clip on worker threads (each is arithmetic on its own samples, so the result is the
    /// same as making them one by one) and returns the lookup of the clips. A clip waits for its samples only
    /// when something first plays it: the menu's first frame needs none of them.
    /// </summary>
    public static Func<string, AudioClip> StartAll(Log log)
    {
        // Only names it knows go to the workers: they never touch the log, which is the main thread's.
        var making = Makers.ToDictionary(m => m.Key, m => new AudioClip(m.Key, Task.Run(() => m.Value(SampleRate)), SampleRate), StringComparer.Ordinal);
        return name => name is not null && making.TryGetValue(name, out var clip) ? clip : Create(name!, log);
    }
}
