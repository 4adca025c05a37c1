using HarvestRace.Game.Content.Sounds;
using HarvestRace.World;

namespace HarvestRace.Desktop.Tests.Behaviour;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData("Tap", 0.03, 0.3)]
    [InlineData("Crash", 0.4, 2.0)]
    [InlineData("Stackload", 0.1, 0.8)]
    [InlineData("StackUnload", 0.1, 0.8)]
    [InlineData("Cow", 0.6, 2.5)]
    [InlineData("Bg", 8.0, 16.0)]
    [InlineData("Win", 1.5, 6.0)]
    [InlineData("Lose", 1.5, 6.0)]
    public void Every_sound_is_audible_finite_unclipped_and_of_a_fitting_length(string name, double minSeconds, double maxSeconds)
    {
        var clip = SoundSynth.Create(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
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
        var s = SoundSynth.Create(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Fact]
    public void The_background_music_loops_without_a_seam()
    {
        var s = SoundSynth.Create("Bg").Samples;

        // The jump from the last sample back to the first is no bigger than the steps inside the music.
        var steps = new float[s.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam step {seam} against a 99th-percentile step of {typical}");

        // Whole bars: the loop is 32 beats at 147 a minute, exactly 9000 samples a beat.
        Assert.Equal(32 * 9000, s.Length);
        Assert.Equal(22050, SoundSynth.SampleRate);
    }

    [Fact]
    public void Sounds_are_the_same_on_every_run()
    {
        foreach (var name in SoundSynth.EffectNames.Concat(SoundSynth.MusicNames))
            Assert.Equal(SoundSynth.Create(name).Samples, SoundSynth.Create(name).Samples);
    }

    [Fact]
    public void Sounds_made_side_by_side_at_start_up_equal_those_made_one_by_one()
    {
        var lookup = SoundSynth.StartAll();
        foreach (var name in SoundSynth.EffectNames.Concat(SoundSynth.MusicNames).Reverse())
            Assert.Equal(SoundSynth.Create(name).Samples, lookup(name).Samples);
        Assert.Equal("nope", lookup("nope").Name);
    }

    [Fact]
    public void Every_sound_differs_from_every_other()
    {
        var clips = SoundSynth.CreateAll();
        Assert.Equal(8, clips.Count);
        var fingerprints = clips.Values.Select(c => (c.Samples.Length, Math.Round(c.Samples.Sum(s => (double)s * s), 3))).ToHashSet();
        Assert.Equal(8, fingerprints.Count);
    }
}
