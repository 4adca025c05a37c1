namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>Oscillators, envelopes, noise and filters: the few parts every sound of the game is made of.</summary>
internal static class Synth
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Semitones from A4 of a note name like "C4", "F#3" or "Bb5".</summary>
    public static int Semitones(string name)
    {
        var letter = name[0] switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new ArgumentException($"not a note: {name}", nameof(name)),
        };
        var i = 1;
        if (name[i] == '#') { letter++; i++; }
        else if (name[i] == 'b') { letter--; i++; }
        var octave = name[i] - '0';
        return letter + (octave - 4) * 12;
    }

    public static float Hz(string name) => Note(Semitones(name));

    public static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>A sawtooth from its first harmonics: buzzy, for brass and the cow.</summary>
    public static float SoftSaw(float phase, int harmonics = 8)
    {
        var x = Tau * phase;
        var s1 = MathF.Sin(x);
        var twoCos = 2f * MathF.Cos(x);
        // sin((k+1)x) = 2 cos x sin kx - sin((k-1)x): one sine call for all the harmonics.
        float previous = 0f, current = s1, sum = 0f;
        for (var k = 1; k <= harmonics; k++)
        {
            sum += current / k;
            var next = twoCos * current - previous;
            previous = current;
            current = next;
        }
        return sum * 0.6f;
    }

    /// <summary>Attack, then exponential decay: plucked and struck sounds.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at full, release: held notes.</summary>
    public static float Held(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t < length) return 1f;
        return MathF.Max(0f, 1f - (t - length) / release);
    }

    /// <summary>A small deterministic noise source (xorshift), so every run makes the same sounds.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>
    /// A resonant state-variable filter with low-pass and band-pass outputs, in the trapezoidal form that stays
    /// stable at any cutoff and resonance.
    /// </summary>
    public sealed class Filter(int sampleRate, float resonance = 0.5f)
    {
        private readonly float _k = Math.Clamp(2f * (1f - resonance), 0.05f, 2f);
        private float _ic1;
        private float _ic2;

        public float Low { get; private set; }
        public float Band { get; private set; }

        public void Step(float input, float cutoffHz)
        {
            var g = MathF.Tan(MathF.PI * Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f) / sampleRate);
            var a1 = 1f / (1f + g * (g + _k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = input - _ic2;
            var v1 = a1 * _ic1 + a2 * v3;
            var v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Band = v1;
            Low = v2;
        }
    }
}
