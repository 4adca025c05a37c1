using HarvestRace.Game.Shell;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Sound;

/// <summary>
/// Starts and stops every sound of the game: a catalogue of effects and one of music, each entry bound to an
/// audio output, and the music and effects switches kept in the stored preferences. Callers ask by name.
/// </summary>
public sealed class AudioManager : Component
{
    public Sound[]? fxSounds;
    public Sound[]? musics;
    [ThreadStatic] private static AudioManager? instance;
    private Sound? musicSound;
    private bool isMusicOn;
    private bool isSFXOn;
    // A loop is asked for every frame: a missing one is reported once, not sixty times a second.
    private readonly HashSet<string> _missingLoops = new(StringComparer.Ordinal);

    public bool EnableMusic
    {
        get => isMusicOn;
        set
        {
            isMusicOn = value;
            SaveSystem.GameMusic = value;
        }
    }

    public bool EnableSFX
    {
        get => isSFXOn;
        set
        {
            isSFXOn = value;
            SaveSystem.GameSound = value;
        }
    }

    protected override void OnCreate()
    {
        if (IsAlive(instance))
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        Owner.KeepAcrossSceneLoads();
        isMusicOn = SaveSystem.GameMusic;
        isSFXOn = SaveSystem.GameSound;
        InitSounds();
    }

    private void InitSounds()
    {
        if (fxSounds is not null)
            foreach (var s in fxSounds) s?.SetAudioSource();
        if (musics is not null)
            foreach (var s in musics) s?.SetAudioSource();
    }

    public void PlaySound(string? name) => PlaySound(name, null);

    /// <summary>Plays an effect at a pitch of its own (1 as made); for cues that rise as something fills.</summary>
    public void PlaySound(string? name, float? pitch)
    {
        if (string.IsNullOrEmpty(name) || !isSFXOn) return;
        var sound = Find(fxSounds, name);
        if (sound is null)
        {
            Log.Warning("AudioManager -- Sound not found:" + name);
            return;
        }
        if (!IsAlive(sound.audioSource))
        {
            // An effect may leave its output to a child named like it; that child's own settings apply.
            var child = FindChild(name);
            if (child is not null) sound.audioSource = child;
        }
        if (pitch is { } p && IsAlive(sound.audioSource)) sound.audioSource!.Pitch = float.IsFinite(p) ? p : 1f;
        Play(sound);
    }

    /// <summary>
    /// Starts a looping effect, or keeps the one that plays going at a new pitch and level (0 to 1, times the
    /// entry's volume). Callers ask every frame; while effects are off the loop is stopped instead, since a
    /// loop never ends by itself.
    /// </summary>
    public void PlayLoop(string? name, float pitch = 1f, float level = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        var sound = Find(fxSounds, name);
        if (sound is null)
        {
            if (_missingLoops.Add(name)) Log.Warning("AudioManager -- Sound not found:" + name);
            return;
        }
        if (!isSFXOn)
        {
            sound.Stop();
            return;
        }
        if (!IsAlive(sound.audioSource)) return;
        var output = sound.audioSource!;
        output.Pitch = float.IsFinite(pitch) ? pitch : 1f;
        output.Volume = sound.volume * (float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 1f);
        if (!output.IsPlaying) output.Play();
    }

    /// <summary>Stops a looping effect started by <see cref="PlayLoop"/>; nothing happens when it is silent.</summary>
    public void StopLoop(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Find(fxSounds, name)?.Stop();
    }

    public void PlayMusic(string? name)
    {
        if (string.IsNullOrEmpty(name) || !isMusicOn) return;
        var music = Find(musics, name);
        if (music is null)
        {
            Log.Warning("AudioManager -- Music not found:" + name);
            return;
        }
        musicSound?.Stop();
        musicSound = music;
        Play(music);
    }

    public void StopMusic() => musicSound?.Stop();

    private static void Play(Sound sound)
    {
        if (!IsAlive(sound.audioSource))
        {
            GameShell.RunEngine.Log.Warning("AudioManager -- No audio output for:" + sound.name);
            return;
        }
        sound.Play();
    }

    private static Sound? Find(Sound[]? catalogue, string name)
    {
        if (catalogue is null) return null;
        foreach (var s in catalogue)
            if (s is not null && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    private AudioOutput? FindChild(string name)
    {
        foreach (var child in Transform.Children)
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
                return child.SceneObject.Get<AudioOutput>();
        return null;
    }

    internal static void ResetForNewRun() => instance = null;

    /// <summary>One named entry of a catalogue and the output that plays it.</summary>
    public sealed class Sound
    {
        public string name = "";
        public AudioClip? audioClip;
        public float volume = 1f;
        public bool loop;
        public AudioOutput? audioSource;

        /// <summary>Copies clip, loop flag and volume onto the bound output, if there is one.</summary>
        public void SetAudioSource()
        {
            if (!IsAlive(audioSource)) return;
            Configure(audioSource!);
        }

        public void SetAudioSource(AudioOutput output)
        {
            audioSource = output;
            Configure(output);
        }

        public void Play() => audioSource?.Play();

        public void Stop()
        {
            if (IsAlive(audioSource) && audioSource!.IsPlaying) audioSource.Stop();
        }

        private void Configure(AudioOutput output)
        {
            output.Clip = audioClip;
            output.Loop = loop;
            output.Volume = volume;
        }
    }
}
