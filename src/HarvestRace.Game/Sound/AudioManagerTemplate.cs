using HarvestRace.Game.Shell;
using HarvestRace.World.Audio;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Sound;

/// <summary>
/// The "AudioManager" resource template: the sound and music catalogue, one audio output per entry on a
/// child named like the entry. The clips come from the caller, so the program can hand in real sounds.
/// </summary>
public static class AudioManagerTemplate
{
    private sealed record Entry(string Name, float Volume, bool Loop, float SilentLength);

    // Effects and jingles are made at one loudness and play at full volume; the steady loops sit under them.
    private static readonly Entry[] Music =
    [
        new(SoundNames.Bg, 0.5f, true, 32f),
        new(SoundNames.Win, 1f, false, 4f),
        new(SoundNames.Lose, 1f, false, 4f),
    ];

    private static readonly Entry[] Effects =
    [
        new(SoundNames.Tap, 1f, false, 0.12f),
        new(SoundNames.Crash, 1f, false, 0.9f),
        new(SoundNames.Stackload, 1f, false, 0.35f),
        new(SoundNames.StackUnload, 1f, false, 0.35f),
        new(SoundNames.Cow, 1f, false, 1.3f),
        new(SoundNames.EngineHum, 0.4f, true, 1f),
        new(SoundNames.Mowing, 0.35f, true, 2f),
        new(SoundNames.TubCount, 0.8f, false, 0.15f),
        new(SoundNames.WinSting, 1f, false, 0.7f),
        new(SoundNames.LoseSting, 1f, false, 0.8f),
    ];

    /// <summary>Every name the catalogue holds, music first.</summary>
    public static IEnumerable<string> MusicNames => Music.Select(e => e.Name);

    public static IEnumerable<string> EffectNames => Effects.Select(e => e.Name);

    /// <summary>The volume the catalogue plays an entry at; 0 for a name it does not hold.</summary>
    public static float VolumeOf(string name) => Music.Concat(Effects).FirstOrDefault(e => e.Name == name)?.Volume ?? 0f;

    /// <summary>Whether the catalogue loops the entry.</summary>
    public static bool LoopsOf(string name) => Music.Concat(Effects).FirstOrDefault(e => e.Name == name)?.Loop ?? false;

    /// <summary>Silent clips of a plausible length, for machines and tests without real sound.</summary>
    public static AudioClip SilentClip(string name)
    {
        var entry = Music.Concat(Effects).FirstOrDefault(e => e.Name == name);
        return AudioClip.Silent(name, entry?.SilentLength ?? 1f, sampleRate: 8000);
    }

    /// <summary>Registers the template; <paramref name="clipFor"/> gives the clip of each entry name (once, here).</summary>
    public static void Register(TemplateLibrary library, Func<string, AudioClip>? clipFor = null)
    {
        clipFor ??= SilentClip;
        var clips = Music.Concat(Effects).ToDictionary(e => e.Name, e => clipFor(e.Name), StringComparer.Ordinal);
        library.Register(GameManager.AudioManagerTemplateName, engine => Build(engine, clips));
    }

    private static SceneObject Build(Engine engine, IReadOnlyDictionary<string, AudioClip> clips)
    {
        var root = new SceneObject(engine, GameManager.AudioManagerTemplateName);
        var fx = Effects.Select(e => Bind(root, e, clips[e.Name])).ToArray();
        var music = Music.Select(e => Bind(root, e, clips[e.Name])).ToArray();
        root.AddComponent<AudioManager>(m =>
        {
            m.fxSounds = fx;
            m.musics = music;
        });
        return root;
    }

    private static AudioManager.Sound Bind(SceneObject root, Entry entry, AudioClip clip) => new()
    {
        name = entry.Name,
        audioClip = clip,
        volume = entry.Volume,
        loop = entry.Loop,
        audioSource = new SceneObject(root.Engine, entry.Name, root).AddComponent<AudioOutput>(),
    };
}
