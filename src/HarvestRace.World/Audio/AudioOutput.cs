using HarvestRace.World.Scenes;
namespace HarvestRace.World.Audio;

/// <summary>A sound emitter: clip, volume, pitch, loop, play (a playing output restarts), stop, is playing.</summary>
public sealed class AudioOutput : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Playback speed: 1 plays the clip as made, 2 an octave higher and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying => Engine.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is null) return;
        Engine.Audio.Play(this);
    }

    public void Stop() => Engine.Audio.Stop(this);

    protected internal override void OnRemoved() => Engine.Audio.Stop(this);
}

/// <summary>The sound device behind the audio outputs.</summary>
public interface IAudioBackend
{
    void Play(AudioOutput output);
    void Stop(AudioOutput output);
    bool IsPlaying(AudioOutput output);

    /// <summary>Called once per frame with the real frame time.</summary>
    void Update(float realDelta);
}

/// <summary>No device: tracks how long each output has played so is-playing answers as a real device would.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioOutput, double> _playing = [];
    private double _now;

    /// <summary>Every Play call, in order: what tests listen to.</summary>
    public List<string> Played { get; } = [];

    public void Play(AudioOutput output)
    {
        _playing[output] = _now;
        Played.Add(output.Clip?.Name ?? output.Owner.Name);
    }

    public void Stop(AudioOutput output) => _playing.Remove(output);

    public bool IsPlaying(AudioOutput output)
    {
        if (!_playing.TryGetValue(output, out var started)) return false;
        if (output.Loop || output.Clip is null) return true;
        return _now - started < output.Clip.Length;
    }

    public void Update(float realDelta)
    {
        _now += realDelta;
        if (_playing.Count == 0) return;
        List<AudioOutput>? done = null;
        foreach (var (output, started) in _playing)
            if (!output.Loop && output.Clip is not null && _now - started >= output.Clip.Length) (done ??= []).Add(output);
        done?.ForEach(o => _playing.Remove(o));
    }
}
