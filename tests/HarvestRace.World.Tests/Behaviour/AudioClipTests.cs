/*
 * Checks that a clip built from a task reports whether it is ready without blocking, and reads as
 * silence when the task fails.
 */
using HarvestRace.World.Audio;
namespace HarvestRace.World.Tests.Behaviour;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_still_being_made_is_not_waited_for_until_its_samples_are_read()
    {
        var making = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("Bg", making.Task, 100);
        Assert.False(clip.IsReady);
        Assert.Equal("Bg", clip.Name);

        making.SetResult([0.5f, -0.5f, 0.25f, 0f]);
        Assert.True(clip.IsReady);
        Assert.Equal([0.5f, -0.5f, 0.25f, 0f], clip.Samples);
        // Four samples at 100 a second last 4 / 100 = 0.04 s.
        Assert.Equal(0.04f, clip.Length, 1e-6f);
    }

    [Fact]
    public void A_clip_whose_making_failed_reads_as_a_short_silence()
    {
        var clip = new AudioClip("Crash", Task.FromException<float[]>(new InvalidOperationException("bad maker")), 1000);
        Assert.Equal(100, clip.Samples.Length);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
    }
}
