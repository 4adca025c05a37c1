using static HarvestRace.Game.Sound.Synthesis.Synth;

namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>The short sound effects, each a few voices shaped to its moment.</summary>
internal static class Effects
{
    /// <summary>A button: a soft wooden tick that drops a little in pitch.</summary>
    public static float[] Tap(int sampleRate)
    {
        var track = new Track(0.09, sampleRate);
        var phase = 0f;
        for (var i = 0; i < track.Length; i++)
        {
            var t = i / (float)sampleRate;
            var hz = 700f + 700f * MathF.Exp(-t / 0.01f);
            phase += hz / sampleRate;
            track.Add(i, Pluck(t, 0.001f, 0.018f) * MathF.Sin(Tau * phase));
        }
        return track.FadeEdges(0.002).Levelled(Loudness.CueRmsDb);
    }

    /// <summary>A crash: a low thump, a burst of filtered noise and the clang of bent metal.</summary>
    public static float[] Crash(int sampleRate)
    {
        var track = new Track(1.1, sampleRate);
        var noise = new Noise(0xC4A5u);
        var filter = new Filter(sampleRate, 0.3f);
        float[] clang = [193f, 317f, 452f, 731f, 1093f];
        var phase = 0f;
        for (var i = 0; i < track.Length; i++)
        {
            var t = i / (float)sampleRate;
            filter.Step(noise.Next(), 300f + 5000f * MathF.Exp(-t / 0.12f));
            var crunch = filter.Low * Pluck(t, 0.002f, 0.22f) * 1.1f;
            var hz = 40f + 90f * MathF.Exp(-t / 0.05f);
            phase += hz / sampleRate;
            var thump = MathF.Sin(Tau * phase) * Pluck(t, 0.002f, 0.16f) * 0.9f;
            var metal = 0f;
            for (var k = 0; k < clang.Length; k++) metal += MathF.Sin(Tau * clang[k] * t * (1f - 0.02f * t)) * MathF.Exp(-t / (0.35f - k * 0.05f));
            track.Add(i, crunch + thump + metal * 0.12f);
        }
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }

    /// <summary>A bale lands on the trolley: a soft thud and a happy two-note pop.</summary>
    public static float[] Stackload(int sampleRate)
    {
        var track = new Track(0.32, sampleRate);
        Thud(track, 0, 160f, 0.5f);
        Instruments.Marimba(track, 0.02, Hz("E5"), 0.45f, 0.08f);
        Instruments.Marimba(track, 0.09, Hz("A5"), 0.5f, 0.09f);
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }

    /// <summary>A bale drops into the tub: a whoosh, a deeper thump and a scoring chime.</summary>
    public static float[] StackUnload(int sampleRate)
    {
        var track = new Track(0.5, sampleRate);
        var noise = new Noise(0x5EEDu);
        var filter = new Filter(sampleRate, 0.7f);
        var whoosh = track.ToSample(0.14);
        for (var i = 0; i < whoosh; i++)
        {
            var t = i / (float)sampleRate;
            filter.Step(noise.Next(), 600f + 3000f * t / 0.14f);
            track.Add(i, filter.Band * MathF.Sin(MathF.PI * t / 0.14f) * 0.35f);
        }
        Thud(track, 0.12, 110f, 0.7f);
        Instruments.Bell(track, 0.14, Hz("G5"), 0.22f, 0.12f);
        Instruments.Bell(track, 0.20, Hz("C6"), 0.22f, 0.14f);
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }

    /// <summary>A moo: a buzzing voice that rises and falls, shaped by two mouth resonances.</summary>
    public static float[] Cow(int sampleRate)
    {
        var track = new Track(1.35, sampleRate);
        var low = new Filter(sampleRate, 0.85f);
        var high = new Filter(sampleRate, 0.8f);
        var phase = 0f;
        for (var i = 0; i < track.Length; i++)
        {
            var t = i / (float)sampleRate;
            var u = t / 1.3f;
            // "Mmm" rising to "ooo", then sagging at the end.
            var hz = 105f + 40f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) - 18f * MathF.Max(0f, u - 0.6f);
            hz *= 1f + 0.012f * MathF.Sin(Tau * 6f * t);
            phase += hz / sampleRate;
            var voice = SoftSaw(phase, 14);
            var mouth = MathF.Min(1f, u * 3f);
            low.Step(voice, 350f + 250f * mouth);
            high.Step(voice, 900f + 300f * mouth);
            var env = Held(t, 1.05f, 0.12f, 0.25f);
            track.Add(i, env * (low.Band * 1.0f + high.Band * 0.35f * mouth));
        }
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }

    /// <summary>
    /// The harvester's diesel at its working speed, as a one-second loop: a firing pulse rich in low harmonics,
    /// a chug at half the firing rate and a breath of exhaust noise. The game raises and lowers its pitch with
    /// the speed. Every partial is a whole number of hertz, so a second holds whole cycles.
    /// </summary>
    public static float[] EngineHum(int sampleRate)
    {
        var track = new Track(1.0, sampleRate, loop: true);
        const float firing = 54f;
        float[] partials = [1f, 0.8f, 0.55f, 0.45f, 0.3f, 0.2f, 0.12f];
        var noise = new Noise(0xD1E5u);
        var filter = new Filter(sampleRate, 0.4f);
        track.AddSeamless(i =>
        {
            var t = i / (float)sampleRate;
            var pulse = 0f;
            for (var k = 0; k < partials.Length; k++) pulse += partials[k] * MathF.Sin(Tau * firing * (k + 1) * t + k * 0.7f);
            var chug = 0.75f + 0.25f * MathF.Sin(Tau * firing / 2f * t);
            filter.Step(noise.Next(), 420f);
            return pulse * chug + filter.Low * 1.4f * chug;
        });
        return track.Levelled(Loudness.BedRmsDb);
    }

    /// <summary>
    /// The cutter in standing grass, as a two-second loop: a hiss of cut stalks that flutters with the reel's
    /// bats, uneven crackles of stems, and the whir of the reel itself.
    /// </summary>
    public static float[] Mowing(int sampleRate)
    {
        var track = new Track(2.0, sampleRate, loop: true);
        const float bats = 9f; // reel bats passing per second
        var noise = new Noise(0x6A55u);
        var crackleNoise = new Noise(0xC0FFu);
        var hiss = new Filter(sampleRate, 0.55f);
        var crackle = new Filter(sampleRate, 0.7f);
        var snap = 0f;
        track.AddSeamless(i =>
        {
            var t = i / (float)sampleRate;
            var flutter = 0.6f + 0.4f * MathF.Pow(0.5f + 0.5f * MathF.Sin(Tau * bats * t), 2f);
            hiss.Step(noise.Next(), 3400f);
            // Now and then a stem snaps: a short, bright tick.
            if (crackleNoise.Next() > 0.9992f) snap = 1f;
            snap *= 0.992f;
            crackle.Step(crackleNoise.Next() * snap, 5200f);
            var whir = MathF.Sin(Tau * 180f * t) * 0.05f + MathF.Sin(Tau * 360f * t) * 0.03f;
            return hiss.Band * flutter + crackle.Band * 1.6f + whir * flutter;
        });
        return track.Levelled(Loudness.BedRmsDb);
    }

    private static void Thud(Track track, double start, float hz, float gain)
    {
        var n = track.ToSample(0.2);
        var s0 = track.ToSample(start);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)track.SampleRate;
            phase += hz * (0.6f + 0.4f * MathF.Exp(-t / 0.02f)) / track.SampleRate;
            track.Add(s0 + i, gain * Pluck(t, 0.002f, 0.05f) * MathF.Sin(Tau * phase));
        }
    }
}
