/*
 * Plays game audio through raylib, keeping one voice per audio output and one loaded sound per
 * one-shot clip. Play finds or builds the output's voice and starts it; Update then has to run
 * regularly, because it pushes volume and pitch changes to the device and refills the looping
 * streams, which otherwise run dry. One-shot voices are aliases of the shared clip sounds, so the
 * voices must be unloaded before those sounds, and both before the device closes. Open hands out a
 * silent backend when no device can be had, so callers need no special case.
 */
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using Raylib_cs;

namespace HarvestRace.Desktop.Audio;

/// <summary>
/// The sound device behind the engine's audio outputs. One-shot clips play as sounds (an alias per output, so
/// two outputs can play one clip at once); looping clips stream from the main thread so the loop has no seam.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per streaming sub-buffer: about 0.19 s at 22 kHz, enough to ride out a slow frame.</summary>
    private const int StreamChunk = 4096;

    /// <summary>
    /// Base sounds for one-shot clips, loaded on first use and kept until Dispose, because the
    /// aliases in the voices play from their sample data.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = [];
    /// <summary>
    /// An entry outlives the end of its sound, so playing the same clip again reuses the voice.
    /// </summary>
    private readonly Dictionary<AudioOutput, Voice> _voices = [];
    /// <summary>
    /// Scratch space shared by the streamed voices; each refill overwrites it and hands it to the
    /// device before the next one starts.
    /// </summary>
    private readonly short[] _chunk = new short[StreamChunk];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the device; without one (a virtual screen, a headless box) logs one line and returns the silent backend.</summary>
    public static IAudioBackend Open(Log log)
    {
        try
        {
            // A missing native library throws out of this call into the catch below, while a
            // machine without a device just yields false.
            var ready = QuietAudioLibrary.Open(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
            if (ready)
            {
                // Applies to streams loaded afterwards, so it comes before any voice exists; with
                // equal sizes, one chunk fills exactly one sub-buffer.
                Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
                return new RaylibAudioBackend();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Audio -- the sound library is missing: {e.Message}");
        }
        // Both a device that is not ready and a missing library end up here.
        log.Warning("Audio -- no sound device; the game runs silent");
        return new SilentAudioBackend();
    }

    public void Play(AudioOutput output)
    {
        // Feed reads a sample before it checks for the end, so an empty clip must not get past
        // this line.
        if (_disposed || output.Clip is not { } clip || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        // A voice is tied to its clip and its kind for life, so a change of either on the output
        // means a new voice.
        if (_voices.TryGetValue(output, out var voice) && (voice.Clip != clip || voice.Looping != output.Loop))
        {
            voice.Dispose();
            _voices.Remove(output);
            voice = null;
        }
        if (voice is null)
        {
            voice = output.Loop ? Voice.Streamed(clip) : Voice.OneShot(clip, BaseSound(clip));
            _voices[output] = voice;
        }
        voice.Start(Volume(output), Pitch(output), _chunk);
    }

    public void Stop(AudioOutput output)
    {
        // An output that never played has no voice, and stopping it does nothing.
        if (!_voices.TryGetValue(output, out var voice)) return;
        voice.Stop();
        // A living output keeps its voice for the next Play; a destroyed one gives up its native
        // sound here.
        if (output.IsDestroyed)
        {
            voice.Dispose();
            _voices.Remove(output);
        }
    }

    public bool IsPlaying(AudioOutput output) => _voices.TryGetValue(output, out var voice) && voice.IsPlaying;

    public void Update(float realDelta)
    {
        foreach (var (output, voice) in _voices)
        {
            // Paused work for ended one-shots is skipped; their volume and pitch are set again by
            // the next Start.
            if (!voice.IsPlaying) continue;
            voice.SetVolume(Volume(output));
            voice.SetPitch(Pitch(output));
            voice.Feed(_chunk);
        }
    }

    /// <summary>
    /// Out-of-range values are clamped, while NaN and infinities fall back to full volume: 1.7
    /// gives 1, -0.5 gives 0, NaN gives 1.
    /// </summary>
    private static float Volume(AudioOutput output) => float.IsFinite(output.Volume) ? Math.Clamp(output.Volume, 0f, 1f) : 1f;

    // Beyond two octaves either way the device's resampler only makes noise.
    private static float Pitch(AudioOutput output) => float.IsFinite(output.Pitch) ? Math.Clamp(output.Pitch, 0.25f, 4f) : 1f;

    private Sound BaseSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = ToPcm(clip.Samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _clips[clip] = sound;
        return sound;
    }

    internal static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return pcm;
    }

    /// <summary>
    /// Scales to a symmetric 16-bit range: 0.5 becomes 16384, 1.5 is clamped to 32767 and -1 gives
    /// -32767; NaN and infinities become silence.
    /// </summary>
    internal static short ToPcm(float sample) =>
        float.IsFinite(sample) ? (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32767, 32767) : (short)0;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voice in _voices.Values) voice.Dispose();
        _voices.Clear();
        // Only now are no aliases left that play from these sounds.
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice : IDisposable
    {
        /// <summary>
        /// Only one of the two handles is loaded, the alias for a one-shot and the stream for a
        /// loop, so each call must pick by Looping.
        /// </summary>
        private Sound _alias;
        private AudioStream _stream;
        /// <summary>
        /// Index of the next clip sample to stream, always inside the clip between refills.
        /// </summary>
        private int _cursor;
        private bool _streaming;
        /// <summary>
        /// Matches the pitch a fresh sound or stream starts with, so SetPitch can skip the device
        /// call while nothing changes.
        /// </summary>
        private float _pitch = 1f;

        private Voice(AudioClip clip, bool looping)
        {
            Clip = clip;
            Looping = looping;
        }

        public AudioClip Clip { get; }
        public bool Looping { get; }
        /// <summary>
        /// A loop has no end of its own, so it counts as playing from Start to Stop; a one-shot
        /// asks the device.
        /// </summary>
        public bool IsPlaying => _streaming || (!Looping && Raylib.IsSoundPlaying(_alias));

        public static Voice OneShot(AudioClip clip, Sound baseSound) => new(clip, false) { _alias = Raylib.LoadSoundAlias(baseSound) };

        public static Voice Streamed(AudioClip clip) =>
            new(clip, true) { _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1) };

        public void Start(float volume, float pitch, short[] chunk)
        {
            SetPitch(pitch);
            if (!Looping)
            {
                // A playing sound starts again from the beginning.
                Raylib.SetSoundVolume(_alias, volume);
                Raylib.PlaySound(_alias);
                return;
            }
            Raylib.StopAudioStream(_stream);
            _cursor = 0;
            // Must be set before Feed, which does nothing for a stopped voice; feeding before
            // playback gives the stream sound from its first moment.
            _streaming = true;
            Raylib.SetAudioStreamVolume(_stream, volume);
            Feed(chunk);
            Raylib.PlayAudioStream(_stream);
        }

        public void SetVolume(float volume)
        {
            if (Looping) Raylib.SetAudioStreamVolume(_stream, volume);
            else Raylib.SetSoundVolume(_alias, volume);
        }

        public void SetPitch(float pitch)
        {
            if (pitch == _pitch) return;
            _pitch = pitch;
            if (Looping) Raylib.SetAudioStreamPitch(_stream, pitch);
            else Raylib.SetSoundPitch(_alias, pitch);
        }

        /// <summary>Tops up the stream's free sub-buffers with the next stretch of the loop.</summary>
        public void Feed(short[] chunk)
        {
            if (!Looping || !_streaming) return;
            var samples = Clip.Samples;
            // The stream has two sub-buffers, so two refills are enough to catch up, and the loop
            // cannot hold up the frame.
            for (var refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(_stream); refills++)
            {
                for (var i = 0; i < chunk.Length; i++)
                {
                    chunk[i] = ToPcm(samples[_cursor]);
                    // Wrapping inside the chunk is what hides the seam: a 1000-sample clip goes
                    // into 4096 frames four times plus 96 samples, and the next refill goes on
                    // from sample 96.
                    if (++_cursor >= samples.Length) _cursor = 0;
                }
                fixed (short* data = chunk) Raylib.UpdateAudioStream(_stream, data, chunk.Length);
            }
        }

        public void Stop()
        {
            if (Looping)
            {
                _streaming = false;
                Raylib.StopAudioStream(_stream);
            }
            else
            {
                Raylib.StopSound(_alias);
            }
        }

        public void Dispose()
        {
            Stop();
            if (Looping) Raylib.UnloadAudioStream(_stream);
            else Raylib.UnloadSoundAlias(_alias);
        }
    }
}
