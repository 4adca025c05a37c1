namespace HarvestRace.World;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>A clip of silence of the given length (machines and tests without real sound).</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 22050) =>
        new(name, new float[Math.Max(1, (int)(seconds * sampleRate))], sampleRate);
}
