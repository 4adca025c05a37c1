using System.Diagnostics;
using HarvestRace.World;

namespace HarvestRace.Game.Content.Sounds;

/// <summary>
/// Every sound and tune of the game, made by our own code at start-up: no recorded samples. Each name gives
/// the same samples on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The effects the game asks for.</summary>
    public static readonly IReadOnlyList<string> EffectNames = ["Tap", "Crash", "Stackload", "StackUnload", "Cow", "EngineHum", "Mowing"];

    /// <summary>The tunes; "Bg" is made to loop, as are the effects "EngineHum" and "Mowing".</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["Bg", "Win", "Lose"];

    /// <summary>The clip of that name; an unknown name gives a short silence and a warning rather than failing.</summary>
    public static AudioClip Create(string name, Log log)
    {
        float[] samples;
        switch (name)
        {
            case "Tap": samples = Effects.Tap(SampleRate); break;
            case "Crash": samples = Effects.Crash(SampleRate); break;
            case "Stackload": samples = Effects.Stackload(SampleRate); break;
            case "StackUnload": samples = Effects.StackUnload(SampleRate); break;
            case "Cow": samples = Effects.Cow(SampleRate); break;
            case "EngineHum": samples = Effects.EngineHum(SampleRate); break;
            case "Mowing": samples = Effects.Mowing(SampleRate); break;
            case "Bg": samples = Music.Background(SampleRate, out _); break;
            case "Win": samples = Music.Win(SampleRate); break;
            case "Lose": samples = Music.Lose(SampleRate); break;
            default:
                log.Warning($"SoundSynth -- No sound named:{name}");
                return AudioClip.Silent(name ?? "", 0.1f, SampleRate);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Makes every clip; logs how long it took, which is start-up time.</summary>
    public static Dictionary<string, AudioClip> CreateAll(Log log)
    {
        var watch = Stopwatch.StartNew();
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in EffectNames.Concat(MusicNames)) clips[name] = Create(name, log);
        log.Info($"SoundSynth -- made {clips.Count} sounds in {watch.Elapsed.TotalMilliseconds:0} ms");
        return clips;
    }
}
