using static HarvestRace.Game.Sound.Synthesis.Synth;

namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>The three tunes: a cheerful farmyard race tune in sections, a fanfare for a win, a sagging "wah-wah" for a loss.</summary>
internal static class Music
{
    /// <summary>147 beats a minute gives exactly 9000 samples a beat at 22,050 Hz, so bars land on whole samples.</summary>
    private const double Bpm = 147;

    private const double Beat = 60.0 / Bpm;

    private const int BarsPerSection = 8;

    /// <summary>How a section is played: which parts join in and which voice carries the tune.</summary>
    private sealed record Section(
        string Name,
        string[][] Chords,
        (string Note, double Beats)[][] Tune,
        bool Drums = true,
        bool Stabs = true,
        bool Pad = false,
        bool BellLead = false,
        bool OctaveBells = false,
        bool FillAtEnd = false);

    // The verse: one chord per bar (two in the seventh), and its tune as (note, beats); "-" is a rest.
    private static readonly string[][] VerseChords =
    [
        ["C", "C"], ["G", "G"], ["Am", "Am"], ["F", "F"], ["C", "C"], ["G", "G"], ["F", "G"], ["C", "C"],
    ];

    private static readonly (string Note, double Beats)[][] VerseTune =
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

    // The chorus climbs higher over a brighter turn of chords.
    private static readonly string[][] ChorusChords =
    [
        ["F", "F"], ["G", "G"], ["Em", "Em"], ["Am", "Am"], ["F", "F"], ["G", "G"], ["C", "C"], ["C", "G"],
    ];

    private static readonly (string Note, double Beats)[][] ChorusTune =
    [
        [("A5", 1), ("G5", 0.5), ("F5", 0.5), ("C5", 1), ("F5", 1)],
        [("G5", 1.5), ("D5", 0.5), ("B4", 1), ("D5", 1)],
        [("E5", 1), ("G5", 1), ("B5", 1), ("G5", 1)],
        [("A5", 2), ("E5", 1), ("C5", 1)],
        [("F5", 0.5), ("G5", 0.5), ("A5", 1), ("C6", 1), ("A5", 1)],
        [("B5", 1), ("G5", 0.5), ("A5", 0.5), ("B5", 1), ("D6", 1)],
        [("C6", 1), ("G5", 1), ("E5", 1), ("G5", 1)],
        [("C6", 2), ("B5", 1), ("D6", 1)],
    ];

    // The break: the drums rest, a pad holds the chords and bells sing a slow tune; the last bar builds back up.
    private static readonly string[][] BreakChords =
    [
        ["Am", "Am"], ["F", "F"], ["C", "C"], ["G", "G"], ["Am", "Am"], ["F", "F"], ["G", "G"], ["G", "G"],
    ];

    private static readonly (string Note, double Beats)[][] BreakTune =
    [
        [("E5", 2), ("A5", 2)],
        [("F5", 2), ("C5", 2)],
        [("E5", 1), ("G5", 1), ("C6", 2)],
        [("B5", 2), ("G5", 2)],
        [("A5", 2), ("E5", 2)],
        [("F5", 1), ("A5", 1), ("C6", 2)],
        [("B5", 2), ("D6", 2)],
        [("G5", 2), ("-", 2)],
    ];

    /// <summary>The race tune's form: verse, verse with bells, chorus, break, the verse sung by bells; then it loops.</summary>
    private static readonly Section[] Form =
    [
        new("Verse", VerseChords, VerseTune),
        new("Verse with bells", VerseChords, VerseTune, OctaveBells: true),
        new("Chorus", ChorusChords, ChorusTune, Pad: true),
        new("Break", BreakChords, BreakTune, Drums: false, Stabs: false, Pad: true, BellLead: true, FillAtEnd: true),
        new("Verse on bells", VerseChords, VerseTune, Pad: true, BellLead: true),
    ];

    /// <summary>The names of the race tune's sections, in the order they play.</summary>
    public static IReadOnlyList<string> SectionNames => [.. Form.Select(s => s.Name)];

    /// <summary>Length of one section in seconds.</summary>
    public static double SectionSeconds => BarsPerSection * 4 * Beat;

    public static float[] Background(int sampleRate, out double seconds)
    {
        seconds = Form.Length * SectionSeconds;
        var track = new Track(seconds, sampleRate, loop: true);
        var noise = new Noise(0xB6u);
        for (var i = 0; i < Form.Length; i++) PlaySection(track, Form[i], i * SectionSeconds, noise);
        return track.Levelled(Loudness.BedRmsDb);
    }

    private static void PlaySection(Track track, Section section, double start, Noise noise)
    {
        for (var bar = 0; bar < BarsPerSection; bar++)
        {
            var barStart = start + bar * 4 * Beat;
            var lastBar = bar == BarsPerSection - 1;
            for (var beat = 0; beat < 4; beat++)
            {
                var at = barStart + beat * Beat;
                var (bassRoot, bassFifth, triad) = Harmony(section.Chords[bar][beat / 2]);
                // Oom-pah: bass on the strong beats, a chord on the weak ones.
                if (beat % 2 == 0) Instruments.Bass(track, at, beat == 0 ? bassRoot : bassFifth, section.Drums ? 0.55f : 0.4f, (float)(Beat * 0.8));
                else if (section.Stabs) Instruments.Stab(track, at, triad, 0.22f);
                if (section.Drums)
                {
                    if (beat % 2 == 0) Instruments.Kick(track, at, 0.3f);
                    Instruments.Shaker(track, at, 0.10f, noise);
                    Instruments.Shaker(track, at + Beat * 0.5, 0.06f, noise);
                }
                else if (section.FillAtEnd && lastBar)
                {
                    // Four kicks and rising shakers lead back into the verse.
                    Instruments.Kick(track, at, 0.2f + 0.05f * beat);
                    Instruments.Shaker(track, at + Beat * 0.5, 0.04f + 0.02f * beat, noise);
                }
            }
            if (section.Pad && section.Chords[bar][0] == section.Chords[bar][1])
                Instruments.Pad(track, barStart, Harmony(section.Chords[bar][0]).Triad, section.Drums ? 0.12f : 0.2f, (float)(4 * Beat * 0.9));
            PlayTune(track, section, bar, barStart);
        }
    }

    private static void PlayTune(Track track, Section section, int bar, double barStart)
    {
        var t = barStart;
        foreach (var (note, beats) in section.Tune[bar])
        {
            if (note != "-")
            {
                var hz = Hz(note);
                var decay = (float)Math.Min(0.55, beats * Beat * 0.9);
                if (section.BellLead) Instruments.Bell(track, t, hz, 0.35f, (float)Math.Min(0.9, beats * Beat));
                else Instruments.Marimba(track, t, hz, 0.5f, decay);
                if (section.OctaveBells) Instruments.Bell(track, t, hz * 2f, 0.08f, decay);
            }
            t += beats * Beat;
        }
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
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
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
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }

    /// <summary>Bass root and fifth (octave 2) and the triad (octave 4) of a chord named by its root, "m" for minor.</summary>
    private static (float Root, float Fifth, float[] Triad) Harmony(string chord)
    {
        var minor = chord.EndsWith('m');
        var root = minor ? chord[..^1] : chord;
        var r = Semitones(root + "2");
        var third = minor ? 3 : 4;
        var triadRoot = Semitones(root + "4");
        return (Note(r), Note(r + 7), [Note(triadRoot), Note(triadRoot + third), Note(triadRoot + 7)]);
    }
}
