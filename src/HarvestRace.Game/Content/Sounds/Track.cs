namespace HarvestRace.Game.Content.Sounds;

/// <summary>
/// A mono buffer that voices are added into. A looping track wraps whatever rings past its end round to its
/// start, so the loop point has no seam.
/// </summary>
internal sealed class Track
{
    public Track(double seconds, int sampleRate, bool loop = false)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        Loop = loop;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    public int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="index"/> (wrapped on a loop, dropped past the end otherwise).</summary>
    public void Add(int index, float value)
    {
        if (Loop) index = ((index % Length) + Length) % Length;
        else if ((uint)index >= (uint)Length) return;
        Samples[index] += value;
    }

    /// <summary>Scales the whole track so its loudest sample sits at <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak)
    {
        var max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return Samples;
        var k = peak / max;
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= k;
        return Samples;
    }

    /// <summary>Short fades at both ends of a one-shot sound so it starts and stops without a click.</summary>
    public Track FadeEdges(double seconds = 0.004)
    {
        var n = Math.Min(ToSample(seconds), Length / 2);
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            Samples[i] *= k;
            Samples[Length - 1 - i] *= k;
        }
        return this;
    }
}
