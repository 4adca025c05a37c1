namespace HarvestRace.Game.Sound.Synthesis;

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
        if ((uint)index >= (uint)Length)
        {
            if (!Loop) return;
            index = ((index % Length) + Length) % Length;
        }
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

    /// <summary>
    /// Scales the whole track to <paramref name="rmsDb"/> (RMS over its whole length, dB below full scale),
    /// bending the few peaks that would pass <paramref name="ceiling"/> softly under it.
    /// </summary>
    public float[] Levelled(double rmsDb, float ceiling = 0.95f)
    {
        const float knee = 0.7f;
        var target = Math.Pow(10, rmsDb / 20);
        // Limiting lowers the RMS a little; a few rounds settle it.
        for (var round = 0; round < 4; round++)
        {
            var rms = Loudness.Rms(Samples);
            if (rms < 1e-9) return Samples;
            var k = (float)(target / rms);
            for (var i = 0; i < Samples.Length; i++)
            {
                var x = Samples[i] * k;
                var a = MathF.Abs(x);
                if (a > knee) x = MathF.CopySign(knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee)), x);
                Samples[i] = x;
            }
        }
        return Samples;
    }

    /// <summary>
    /// Adds a steady voice to a looping track: <paramref name="voice"/> gives sample i, and is asked for a
    /// little more than the loop, the overhang cross-fading into the start so the loop point has no seam.
    /// </summary>
    public void AddSeamless(Func<int, float> voice, double crossFadeSeconds = 0.05)
    {
        var fade = Math.Max(1, ToSample(crossFadeSeconds));
        for (var i = 0; i < Length + fade; i++)
        {
            var w = i < fade ? MathF.Sin(MathF.PI / 2f * i / fade)
                : i >= Length ? MathF.Cos(MathF.PI / 2f * (i - Length) / fade)
                : 1f;
            Add(i, w * voice(i));
        }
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
