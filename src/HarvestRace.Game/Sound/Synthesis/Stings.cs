using static HarvestRace.Game.Sound.Synthesis.Synth;

namespace HarvestRace.Game.Sound.Synthesis;

/// <summary>The race's short cues: a pile counted into the tub, and the moment a race is won or lost.</summary>
internal static class Stings
{
    /// <summary>A pile counted: one bright wooden tick, short enough for bales landing a fifth of a second apart.</summary>
    public static float[] TubCount(int sampleRate)
    {
        var track = new Track(0.15, sampleRate);
        Instruments.Marimba(track, 0, Hz("C6"), 0.6f, 0.05f);
        Instruments.Bell(track, 0.004, Hz("G6"), 0.15f, 0.03f);
        return track.FadeEdges(0.002).Levelled(Loudness.CueRmsDb);
    }

    /// <summary>A win: a quick rising major arpeggio with a bell on top.</summary>
    public static float[] WinSting(int sampleRate)
    {
        var track = new Track(0.7, sampleRate);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < notes.Length; i++) Instruments.Marimba(track, i * 0.07, Hz(notes[i]), 0.5f, 0.18f);
        Instruments.Bell(track, 0.21, Hz("E6"), 0.25f, 0.2f);
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }

    /// <summary>A loss: two falling notes, the second flat and low.</summary>
    public static float[] LoseSting(int sampleRate)
    {
        var track = new Track(0.8, sampleRate);
        Instruments.Marimba(track, 0, Hz("E4"), 0.55f, 0.2f);
        Instruments.Marimba(track, 0.16, Hz("B3"), 0.55f, 0.3f);
        Instruments.Bass(track, 0.16, Hz("E2"), 0.35f, 0.45f);
        return track.FadeEdges().Levelled(Loudness.CueRmsDb);
    }
}
