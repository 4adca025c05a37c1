using HarvestRace.Game.Sound;
using HarvestRace.Game.Sound.Synthesis;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour.Sound;

/// <summary>
/// The loudness table: every clip as the catalogue plays it (its samples times its volume), measured as RMS over
/// the clip's whole length in dB below full scale. Effects and jingles sit within 2 dB of each other; the steady
/// loops sit well under them.
/// </summary>
public sealed class SoundLevelTests
{
    private static double PlayedDb(string name) =>
        Loudness.RmsDb(SoundSynth.Create(name, new Log()).Samples, AudioManagerTemplate.VolumeOf(name));

    private static readonly string[] CueNames = ["Tap", "Crash", "Stackload", "StackUnload", "Cow", "Win", "Lose"];

    public static TheoryData<string> Cues => [.. CueNames];

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_effect_and_jingle_plays_within_a_decibel_of_the_one_level(string name)
    {
        Assert.InRange(PlayedDb(name), Loudness.CueRmsDb - 1, Loudness.CueRmsDb + 1);
    }

    [Fact]
    public void The_loudest_and_the_quietest_cue_are_at_most_2_dB_apart()
    {
        var levels = CueNames.ToDictionary(n => n, PlayedDb);
        var spread = levels.Values.Max() - levels.Values.Min();
        Assert.True(spread <= 2, "levels: " + string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:0.0} dB")));
    }

    [Theory]
    [InlineData("Bg", 4, 10)]
    [InlineData("EngineHum", 6, 12)]
    [InlineData("Mowing", 6, 12)]
    public void The_steady_loops_sit_under_the_cues_yet_stay_audible(string name, double minBelow, double maxBelow)
    {
        var below = Loudness.CueRmsDb - PlayedDb(name);
        Assert.InRange(below, minBelow, maxBelow);
        Assert.True(AudioManagerTemplate.LoopsOf(name), name + " should loop");
    }

    [Fact]
    public void The_race_music_plays_a_minute_in_sections_before_it_repeats()
    {
        var clip = SoundSynth.Create("Bg", new Log());
        var sections = Music.SectionNames;
        var n = (int)Math.Round(Music.SectionSeconds * clip.SampleRate);

        Assert.True(clip.Length >= 60, $"the loop is {clip.Length:0.0} s");
        Assert.True(sections.Count >= 4, "sections: " + string.Join(", ", sections));
        Assert.Equal(sections.Count * n, clip.Samples.Length);
        // No section is a copy of another: the loop does not come round again inside a minute.
        var parts = Enumerable.Range(0, sections.Count).Select(i => clip.Samples.AsSpan(i * n, n).ToArray()).ToArray();
        for (var a = 0; a < parts.Length; a++)
            for (var b = a + 1; b < parts.Length; b++)
            {
                var difference = parts[a].Zip(parts[b], (x, y) => x - y).ToArray();
                var relative = Loudness.Rms(difference) / Loudness.Rms(parts[a]);
                Assert.True(relative > 0.1, $"{sections[a]} and {sections[b]} sound the same (difference {relative:0.000})");
            }
    }
}
