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
    public static readonly IReadOnlyList<string> EffectNames = ["Tap", "Crash", "Stackload", "StackUnload", "Cow"];

    /// <summary>The tunes; "Bg" is made to loop.</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["Bg", "Win", "Lose"];

    /// <summary>The clip of that name; an unknown name gives a short silence and a warning rather than failing.</summary>
    public static AudioClip Create(string name)
    {
        float[] samples;
        switch (name)
        {
            case "Tap": samples = Effects.Tap(SampleRate); break;
            case "Crash": samples = Effects.Crash(SampleRate); break;
            case "Stackload": samples = Effects.Stackload(SampleRate); break;
            case "StackUnload": samples = Effects.StackUnload(SampleRate); break;
            case "Cow": samples = Effects.Cow(SampleRate); break;
            case "Bg": samples = Music.Background(SampleRate, out _); break;
            case "Win": samples = Music.Win(SampleRate); break;
            case "Lose": samples = Music.Lose(SampleRate); break;
            default:
                Log.Warning($"SoundSynth -- No sound named:{name}");
                return AudioClip.Silent(name ?? "", 0.1f, SampleRate);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Starts making every clip on worker threads (each is arithmetic on its own samples, so the result is the
    /// same as making them one by one) and returns the lookup that waits for the one asked for. Start-up reads
    /// the levels meanwhile.
    /// </summary>
    public static Func<string, AudioClip> StartAll()
    {
        var making = EffectNames.Concat(MusicNames).ToDictionary(n => n, n => Task.Run(() => Create(n)), StringComparer.Ordinal);
        return name => making.TryGetValue(name, out var clip) ? clip.Result : Create(name);
    }

    /// <summary>Makes every clip; logs how long it took, which is start-up time.</summary>
    public static Dictionary<string, AudioClip> CreateAll()
    {
        var watch = Stopwatch.StartNew();
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in EffectNames.Concat(MusicNames)) clips[name] = Create(name);
        Log.Info($"SoundSynth -- made {clips.Count} sounds in {watch.Elapsed.TotalMilliseconds:0} ms");
        return clips;
    }
}
