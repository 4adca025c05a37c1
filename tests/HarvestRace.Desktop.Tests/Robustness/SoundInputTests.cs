/*
 * Feeds bad input to two ends of the sound path: names SoundSynth has no sound for, and sample
 * values RaylibAudioBackend must turn into 16-bit PCM.
 */
using HarvestRace.Desktop.Audio;
using HarvestRace.Game.Sound.Synthesis;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Robustness;

public sealed class SoundInputTests
{
    [Theory]
    [InlineData("")]
    [InlineData("tap")]
    [InlineData("Bg ")]
    [InlineData("../Crash")]
    public void An_unknown_sound_name_gives_a_short_silence_and_one_warning(string name)
    {
        var log = new Log();
        using var capture = log.Capture();

        var clip = SoundSynth.Create(name, log);

        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
        Assert.InRange(clip.Length, 0.01, 0.5);
        Assert.Equal(1, capture.Count("SoundSynth -- No sound named:" + name));
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -40 clamps to -1 and gives -32767, not -32768. Positive
    /// infinity is treated like NaN and becomes 0, not full scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3.5f, 32767)]
    [InlineData(-40f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Samples_outside_the_range_or_not_numbers_are_clamped_for_the_device(float sample, short expected)
    {
        Assert.Equal(expected, RaylibAudioBackend.ToPcm(sample));
    }
}
