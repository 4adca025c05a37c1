namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>The band: each instrument adds one note to a track at a start time (seconds).</summary>
internal static class Instruments
{
    /// <summary>A wooden, marimba-like lead: a sine with a short bright overtone.</summary>
    public static void Marimba(Track track, double start, float hz, float gain, float decay = 0.4f)
    {
        // Runs once per note for every note of the music, so the partials come from one rotating phasor.
        var n = track.ToSample(decay * 4.5f + 0.003f);
        var s0 = track.ToSample(start);
        var osc = new Phasor(hz, track.SampleRate);
        var env = new Decay(0.003f, decay, track.SampleRate);
        var overtone = new Decay(0f, decay * 0.5f, track.SampleRate);
        var knock = new Decay(0f, 0.03f, track.SampleRate);
        for (var i = 0; i < n; i++)
        {
            var (s1, c1) = osc.Next();
            var s2 = 2f * s1 * c1;
            var c2 = c1 * c1 - s1 * s1;
            var s4 = 2f * s2 * c2;
            var value = s1 + 0.18f * s2 * overtone.Next() + 0.35f * s4 * knock.Next();
            track.Add(s0 + i, gain * env.Next() * value);
        }
    }

    /// <summary>A round plucked bass: triangle over a sine.</summary>
    public static void Bass(Track track, double start, float hz, float gain, float length)
    {
        var n = track.ToSample(length + 0.08f);
        var s0 = track.ToSample(start);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)track.SampleRate;
            var phase = hz * t;
            var env = Synth.Held(t, length, 0.006f, 0.08f) * (0.55f + 0.45f * MathF.Exp(-t / 0.18f));
            track.Add(s0 + i, gain * env * (0.6f * Synth.Triangle(phase) + 0.5f * MathF.Sin(Synth.Tau * phase)));
        }
    }

    /// <summary>A short, soft chord on the off-beat: a rounded square and a sine per note.</summary>
    public static void Stab(Track track, double start, float[] chord, float gain, float decay = 0.12f)
    {
        var n = track.ToSample(decay * 5f + 0.004f);
        var s0 = track.ToSample(start);
        foreach (var hz in chord)
        {
            var osc = new Phasor(hz, track.SampleRate);
            var env = new Decay(0.004f, decay, track.SampleRate);
            for (var i = 0; i < n; i++)
            {
                var (s1, c1) = osc.Next();
                // sin 3x, 5x, 7x by the recurrence sin((k+2)x) = 2 cos 2x sin kx - sin((k-2)x).
                var c2 = 2f * (c1 * c1 - s1 * s1);
                var s3 = c2 * s1 + s1;
                var s5 = c2 * s3 - s1;
                var s7 = c2 * s5 - s3;
                var square = (s1 + s3 / 3f + s5 / 5f + s7 / 7f) * 0.95f;
                track.Add(s0 + i, gain * env.Next() * (square * 0.6f + s1 * 0.4f) / chord.Length);
            }
        }
    }

    /// <summary>A held, warm chord: sines with a slow swell.</summary>
    public static void Pad(Track track, double start, float[] chord, float gain, float length)
    {
        var n = track.ToSample(length + 0.4f);
        var s0 = track.ToSample(start);
        foreach (var hz in chord)
        {
            var osc = new Phasor(hz, track.SampleRate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)track.SampleRate;
                var (s1, c1) = osc.Next();
                var env = Synth.Held(t, length, 0.15f, 0.4f);
                track.Add(s0 + i, gain * env * (s1 + 0.2f * 2f * s1 * c1) / chord.Length);
            }
        }
    }

    /// <summary>A soft kick: a sine that drops in pitch.</summary>
    public static void Kick(Track track, double start, float gain)
    {
        var n = track.ToSample(0.3f);
        var s0 = track.ToSample(start);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)track.SampleRate;
            var hz = 45f + 75f * MathF.Exp(-t / 0.03f);
            phase += hz / track.SampleRate;
            track.Add(s0 + i, gain * Synth.Pluck(t, 0.002f, 0.09f) * MathF.Sin(Synth.Tau * phase));
        }
    }

    /// <summary>A shaker tick: high noise with a very short decay.</summary>
    public static void Shaker(Track track, double start, float gain, Synth.Noise noise)
    {
        var n = track.ToSample(0.08f);
        var s0 = track.ToSample(start);
        var filter = new Synth.Filter(track.SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)track.SampleRate;
            var x = noise.Next();
            filter.Step(x, 2500f);
            track.Add(s0 + i, gain * Synth.Pluck(t, 0.004f, 0.018f) * (x - filter.Low));
        }
    }

    /// <summary>A brassy note: a sawtooth whose brightness follows its loudness; optional vibrato and pitch bend.</summary>
    public static void Brass(Track track, double start, float hz, float gain, float length,
        float vibrato = 0f, float bendTo = 0f, float wah = 0f)
    {
        var n = track.ToSample(length + 0.15f);
        var s0 = track.ToSample(start);
        var filter = new Synth.Filter(track.SampleRate, 0.6f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)track.SampleRate;
            var env = Synth.Held(t, length, 0.04f, 0.15f);
            var bend = bendTo > 0f ? MathF.Pow(bendTo / hz, MathF.Min(1f, t / MathF.Max(length, 0.01f))) : 1f;
            var f = hz * bend * (1f + vibrato * MathF.Sin(Synth.Tau * 5.5f * t) * MathF.Min(1f, t * 2f));
            phase += f / track.SampleRate;
            var open = wah > 0f ? 0.5f - 0.5f * MathF.Cos(Synth.Tau * t / MathF.Max(length, 0.05f)) : 1f;
            filter.Step(Synth.SoftSaw(phase), 300f + 2600f * env * (1f - wah + wah * open));
            track.Add(s0 + i, gain * env * filter.Low);
        }
    }

    /// <summary>A small bright bell for sparkles: three inharmonic partials, the upper ones dying first.</summary>
    public static void Bell(Track track, double start, float hz, float gain, float decay = 0.5f)
    {
        var n = track.ToSample(decay * 5f);
        var s0 = track.ToSample(start);
        var fundamental = new Phasor(hz, track.SampleRate);
        var second = new Phasor(hz * 2.76f, track.SampleRate);
        var third = new Phasor(hz * 5.4f, track.SampleRate);
        var env = new Decay(0.002f, decay, track.SampleRate);
        var env2 = new Decay(0f, decay * 0.4f, track.SampleRate);
        var env3 = new Decay(0f, decay * 0.2f, track.SampleRate);
        for (var i = 0; i < n; i++)
        {
            var tone = fundamental.Next().Sin + 0.4f * second.Next().Sin * env2.Next() + 0.2f * third.Next().Sin * env3.Next();
            track.Add(s0 + i, gain * env.Next() * tone);
        }
    }

    /// <summary>A sine and cosine pair advanced by rotation: one multiply-add per sample instead of a sine call.</summary>
    private struct Phasor(float hz, int sampleRate)
    {
        private readonly double _cos = Math.Cos(2 * Math.PI * hz / sampleRate);
        private readonly double _sin = Math.Sin(2 * Math.PI * hz / sampleRate);
        private double _c = 1;
        private double _s;

        public (float Sin, float Cos) Next()
        {
            var result = ((float)_s, (float)_c);
            var c = _c * _cos - _s * _sin;
            _s = _s * _cos + _c * _sin;
            _c = c;
            return result;
        }
    }

    /// <summary>The pluck envelope (linear attack, exponential decay) stepped per sample.</summary>
    private struct Decay(float attack, float decay, int sampleRate)
    {
        private readonly int _attack = Math.Max(0, (int)(attack * sampleRate));
        private readonly float _factor = MathF.Exp(-1f / (MathF.Max(decay, 1e-4f) * sampleRate));
        private float _level = 1f;
        private int _i;

        public float Next()
        {
            if (_i < _attack) return _i++ / (float)_attack;
            var v = _level;
            _level *= _factor;
            return v;
        }
    }
}
