namespace HarvestRace.World.Audio;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _making;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are still being made elsewhere: the first read of <see cref="Samples"/> (or of the
    /// length) waits for them, so start-up only waits for the sounds something plays.
    /// </summary>
    public AudioClip(string name, Task<float[]> making, int sampleRate)
    {
        Name = name;
        _making = making;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Whether the samples are there to read without waiting.</summary>
    public bool IsReady => _samples is not null || _making!.IsCompleted;

    /// <summary>The samples; a clip whose making failed reads as a short silence.</summary>
    public float[] Samples => _samples ??= Finish(_making!);

    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>A clip of silence of the given length (machines and tests without real sound).</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 22050) =>
        new(name, new float[Math.Max(1, (int)(seconds * sampleRate))], sampleRate);

    private float[] Finish(Task<float[]> making)
    {
        try
        {
            return making.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Our own synthesis, so this is a bug, not bad input: the game plays on without the sound.
            return new float[Math.Max(1, SampleRate / 10)];
        }
    }
}
