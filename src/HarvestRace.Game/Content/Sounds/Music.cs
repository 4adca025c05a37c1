using static HarvestRace.Game.Content.Sounds.Synth;

namespace HarvestRace.Game.Content.Sounds;

/// <summary>The three tunes: a cheerful farmyard loop for the race, a fanfare for a win, a sagging "wah-wah" for a loss.</summary>
internal static class Music
{
    /// <summary>147 beats a minute gives exactly 9000 samples a beat at 22,050 Hz, so bars land on whole samples.</summary>
    private const double Bpm = 147;

    private const double Beat = 60.0 / Bpm;

    // One chord per bar; the seventh bar splits F and G.
    private static readonly string[][] Chords =
    [
        ["C", "C"], ["G", "G"], ["A", "A"], ["F", "F"], ["C", "C"], ["G", "G"], ["F", "G"], ["C", "C"],
    ];

    // The tune, bar by bar: (note, beats); "-" is a rest.
    private static readonly (string Note, double Beats)[][] Tune =
    [
        [("E5", 1), ("G5", 0.5), ("E5", 0.5), ("D5", 1), ("C5", 1)],
        [("D5", 0.5), ("E5", 0.5), ("D5", 0.5), ("B4", 0.5), ("G4", 2)],
        [("A4", 1), ("C5", 0.5), ("E5", 0.5), ("A5", 1), ("G5", 0.5), ("E5", 0.5)],
        [("F5", 1), ("E5", 0.5), ("D5", 0.5), ("C5", 2)],
        [("E5", 0.5), ("G5", 0.5), ("C6", 1), ("B5", 0.5), ("G5", 0.5), ("E5", 1)],
        [("D5", 1), ("G5", 1), ("F5", 0.5), ("E5", 0.5), ("D5", 1)],
        [("C5", 0.5), ("D5", 0.5), ("F5", 0.5), ("A5", 0.5), ("G5", 1), ("B4", 1)],
        [("C5", 3), ("-", 1)],
    ];

    public static float[] Background(int sampleRate, out double seconds)
    {
        seconds = Chords.Length * 4 * Beat;
        var track = new Track(seconds, sampleRate, loop: true);
        var noise = new Noise(0xB6u);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var barStart = bar * 4 * Beat;
            for (var beat = 0; beat < 4; beat++)
            {
                var at = barStart + beat * Beat;
                var root = Chords[bar][beat / 2];
                var (bassRoot, bassFifth, triad) = Harmony(root);
                // Oom-pah: bass on the strong beats, a chord on the weak ones.
                if (beat % 2 == 0) Instruments.Bass(track, at, beat == 0 ? bassRoot : bassFifth, 0.55f, (float)(Beat * 0.8));
                else Instruments.Stab(track, at, triad, 0.22f);
                if (beat % 2 == 0) Instruments.Kick(track, at, 0.3f);
                Instruments.Shaker(track, at, 0.10f, noise);
                Instruments.Shaker(track, at + Beat * 0.5, 0.06f, noise);
            }
            var t = barStart;
            foreach (var (note, beats) in Tune[bar])
            {
                if (note != "-") Instruments.Marimba(track, t, Hz(note), 0.5f, (float)Math.Min(0.55, beats * Beat * 0.9));
                t += beats * Beat;
            }
        }
        return track.Normalised(0.8f);
    }

    public static float[] Win(int sampleRate)
    {
        const double step = 60.0 / 160.0 / 2.0; // eighth notes at 160 beats a minute
        var track = new Track(3.6, sampleRate);
        (string Note, double Steps)[] fanfare = [("G4", 1), ("C5", 1), ("E5", 1), ("G5", 2), ("E5", 1), ("G5", 1)];
        var t = 0.05;
        foreach (var (note, steps) in fanfare)
        {
            Instruments.Brass(track, t, Hz(note), 0.5f, (float)(steps * step * 0.85));
            t += steps * step;
        }
        foreach (var note in new[] { "C4", "E4", "G4", "C5" })
            Instruments.Brass(track, t, Hz(note), 0.32f, 1.5f, vibrato: 0.004f);
        Instruments.Kick(track, t, 0.7f);
        Instruments.Bass(track, t, Hz("C2"), 0.6f, 1.4f);
        var sparkle = new[] { "C6", "E6", "G6", "C7", "G6", "C7" };
        for (var i = 0; i < sparkle.Length; i++) Instruments.Bell(track, t + 0.15 + i * 0.11, Hz(sparkle[i]), 0.16f, 0.35f);
        return track.FadeEdges().Normalised(0.85f);
    }

    public static float[] Lose(int sampleRate)
    {
        var track = new Track(3.4, sampleRate);
        (string Note, double Length)[] sag = [("G4", 0.42), ("F#4", 0.42), ("F4", 0.42)];
        var t = 0.05;
        foreach (var (note, length) in sag)
        {
            Instruments.Brass(track, t, Hz(note), 0.55f, (float)(length * 0.85), wah: 0.8f);
            Instruments.Bass(track, t, Hz(note) / 4f, 0.25f, (float)(length * 0.8));
            t += length + 0.06;
        }
        Instruments.Brass(track, t, Hz("E4"), 0.6f, 1.5f, vibrato: 0.018f, bendTo: Hz("D#4"), wah: 0.5f);
        Instruments.Bass(track, t, Hz("E2"), 0.3f, 1.4f);
        return track.FadeEdges().Normalised(0.8f);
    }

    /// <summary>Bass root and fifth (octave 2) and the triad (octave 4) of a major or minor chord named by its root.</summary>
    private static (float Root, float Fifth, float[] Triad) Harmony(string root)
    {
        var minor = root == "A";
        var r = Semitones(root + "2");
        var third = minor ? 3 : 4;
        var triadRoot = Semitones(root + "4");
        return (Note(r), Note(r + 7), [Note(triadRoot), Note(triadRoot + third), Note(triadRoot + 7)]);
    }
}
