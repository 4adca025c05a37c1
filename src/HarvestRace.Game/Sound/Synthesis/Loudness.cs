namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>
/// How loud the game's sounds are, by one measure: the RMS of the samples over the clip's whole length, in dB
/// below full scale. Effects and jingles are made at one level so none stands out; the steady beds (music,
/// engine, mowing) sit under them through their catalogue volumes.
/// </summary>
public static class Loudness
{
    /// <summary>The level every effect and jingle is made at.</summary>
    public const double CueRmsDb = -18;

    /// <summary>The level the steady loops (music, engine hum, rustle) are made at, before their catalogue volume.</summary>
    public const double BedRmsDb = -18;

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        var sum = 0.0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The RMS level in dB below full scale of <paramref name="samples"/> played at <paramref name="volume"/>.</summary>
    public static double RmsDb(ReadOnlySpan<float> samples, float volume = 1f)
    {
        var rms = Rms(samples) * volume;
        return rms > 1e-12 ? 20 * Math.Log10(rms) : double.NegativeInfinity;
    }
}
