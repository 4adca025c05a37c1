/*
 * Synthesises clips by name and inspects their raw samples, with no audio device involved. The
 * checks cover level and length, quiet edges for one-shot sounds, the wrap-around of loops, exact
 * repeatability and distinctness. Tests make their own clips and share no state.
 */
using HarvestRace.Game.Sound;
using HarvestRace.Game.Sound.Synthesis;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Behaviour;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData("Tap", 0.03, 0.3)]
    [InlineData("Crash", 0.4, 2.0)]
    [InlineData("Stackload", 0.1, 0.8)]
    [InlineData("StackUnload", 0.1, 0.8)]
    [InlineData("Cow", 0.6, 2.5)]
    [InlineData("EngineHum", 0.5, 3.0)]
    [InlineData("Mowing", 0.5, 3.0)]
    [InlineData("Bg", 60.0, 90.0)]
    [InlineData("Win", 1.5, 6.0)]
    [InlineData("Lose", 1.5, 6.0)]
    public void Every_sound_is_audible_finite_unclipped_and_of_a_fitting_length(string name, double minSeconds, double maxSeconds)
    {
        var clip = SoundSynth.Create(name, new Log());

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        // A single loud sample could satisfy the peak check; the root mean square also demands
        // energy across the whole clip.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:0.000})");
    }

    [Theory]
    [InlineData("Tap")]
    [InlineData("Crash")]
    [InlineData("Stackload")]
    [InlineData("StackUnload")]
    [InlineData("Cow")]
    [InlineData("Win")]
    [InlineData("Lose")]
    public void One_shot_sounds_start_and_end_without_a_click(string name)
    {
        var s = SoundSynth.Create(name, new Log()).Samples;
        // Playback starts from and returns to silence, so a first or last sample far from zero
        // would be a sudden jump, heard as a click.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Theory]
    [InlineData("Bg")]
    [InlineData("EngineHum")]
    [InlineData("Mowing")]
    public void Looping_sounds_loop_without_a_seam(string name)
    {
        var s = SoundSynth.Create(name, new Log()).Samples;

        // The jump from the last sample back to the first is no bigger than the steps inside the sound.
        var steps = new float[s.Length - 1];
        // There is one step fewer than there are samples, because the wrap from last to first is
        // left out here and measured separately as the seam.
        for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // With 1000 steps this picks index 990 of the sorted list. A few sharp attacks therefore
        // cannot raise the limit the way the maximum would.
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"{name}: seam step {seam} against a 99th-percentile step of {typical}");
    }

    [Fact]
    public void The_background_music_is_made_of_whole_bars()
    {
        // Five sections of eight bars at 147 beats a minute, exactly 9000 samples a beat.
        Assert.Equal(5 * 32 * 9000, SoundSynth.Create("Bg", new Log()).Samples.Length);
        // The whole-sample beat depends on this rate: 22050 * 60 / 147 = 9000. The 1,440,000
        // samples then last about 65.3 seconds.
        Assert.Equal(22050, SoundSynth.SampleRate);
    }

    [Fact]
    public void Sounds_are_the_same_on_every_run()
    {
        // Samples are compared exactly, without tolerance, so unseeded randomness in the synthesis
        // would fail here.
        foreach (var name in SoundNames.Effects.Concat(SoundNames.Music))
            Assert.Equal(SoundSynth.Create(name, new Log()).Samples, SoundSynth.Create(name, new Log()).Samples);
    }

    [Fact]
    public void Sounds_made_side_by_side_at_start_up_equal_those_made_one_by_one()
    {
        var lookup = SoundSynth.StartAll(new Log());
        // Asking in reverse order also catches a lookup that pairs names with clips by the order
        // of the requests.
        foreach (var name in SoundSynth.Names.Reverse())
            Assert.Equal(SoundSynth.Create(name, new Log()).Samples, lookup(name).Samples);
        // An unknown name must still yield a clip carrying that name, not an exception.
        Assert.Equal("nope", lookup("nope").Name);
    }

    [Fact]
    public void Every_sound_differs_from_every_other()
    {
        var clips = SoundNames.Effects.Concat(SoundNames.Music).Select(name => SoundSynth.Create(name, new Log())).ToList();
        var count = SoundNames.Effects.Count + SoundNames.Music.Count;
        Assert.Equal(count, clips.Count);
        // Each clip is reduced to its length and its rounded energy. The set merges equal pairs,
        // so its count drops as soon as two clips agree in both.
        var fingerprints = clips.Select(c => (c.Samples.Length, Math.Round(c.Samples.Sum(s => (double)s * s), 3))).ToHashSet();
        Assert.Equal(count, fingerprints.Count);
    }
}
