/*
 * Covers the small services beneath the scene: seeded random draws, preferences kept in a file,
 * the log, rotation and heading maths, and callbacks posted from another thread. The constructor
 * points the preferences at a temporary folder, which Dispose deletes with its contents.
 * Preferences report to the same log that the test captures, so a failed load can be counted
 * there.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;

namespace HarvestRace.World.Tests.Behaviour;

public sealed class PlatformTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-platform-").FullName;

    private readonly Log _log = new();
    private readonly Preferences _preferences;

    public PlatformTests() => _preferences = new Preferences(new DataFolder(_dir), _log);

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Random_draws_follow_the_bounds_and_repeat_for_a_seed()
    {
        var a = new RandomStream(7);
        var b = new RandomStream(7);
        for (var i = 0; i < 10_000; i++)
        {
            var n = a.Range(2, 5);
            // The upper bound of an integer range is excluded, so Range(2, 5) gives 2, 3 or 4. The
            // check on the float range below admits both ends.
            Assert.InRange(n, 2, 4);
            // Both streams must make the same draws in the same order; leaving one out on either
            // side would shift the ones after it.
            Assert.Equal(n, b.Range(2, 5));
            var f = a.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            var q = a.Rotation();
            Assert.Equal(1f, q.Length(), 3);
            Assert.Equal(q, b.Rotation());
        }
        Assert.Equal(3, new RandomStream(1).Range(3, 3)); // an empty range gives its lower bound
    }

    [Fact]
    public void Preferences_survive_a_reload_and_a_damaged_file_gives_defaults_with_one_error()
    {
        _preferences.SetInt("GameMusic", 0);
        _preferences.Reload();
        Assert.Equal(0, _preferences.GetInt("GameMusic", 1));

        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{ not json");
        using var log = _log.Capture();
        // The damaged file is met only here. The old value must go too, so the reload may not fall
        // back on what was in memory.
        _preferences.Reload();
        Assert.False(_preferences.HasKey("GameMusic"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_log_issues_lines_while_its_output_is_off()
    {
        var output = new StringWriter();
        _log.Output = output;
        _log.OutputEnabled = false;
        using var log = _log.Capture();
        _log.Warning("Thing -- happened");
        Assert.Contains("Thing -- happened", log.Texts);
        // Switching the output off silences the writer only; a capture still receives the line.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Interpolation_helpers_clamp_their_factor()
    {
        Assert.Equal(new Vector3(1, 0, 0), MathX.Lerp(Vector3.Zero, new Vector3(1, 0, 0), 3f));
        var target = MathX.Heading(90);
        // The factor 5 must act as 1 and land on the target. A dot product of 1 between unit
        // quaternions means the same rotation.
        Assert.Equal(1f, Quaternion.Dot(target, MathX.Nlerp(Quaternion.Identity, target, 5f)), 5);
        Assert.Equal(90f, MathX.HeadingOf(new Vector3(1, 0, 0)), 3);
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY));
        Assert.Equal(1f, forward.X, 4);
    }

    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn counts as +180 whether the target is
    /// given as 180 or -180. From 170 to -170 the difference is -340, and adding 360 gives 20; from
    /// -350 to 20 it is 370, and taking off 360 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(170f, -170f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(10f, 370f, 0f)]
    [InlineData(-350f, 20f, 10f)]
    public void The_signed_turn_between_headings_takes_the_shorter_way(float from, float to, float turn) =>
        Assert.Equal(turn, MathX.SignedTurn(from, to), 3);

    [Fact]
    public void Dispatched_callbacks_run_on_the_next_frame()
    {
        var engine = ScratchEngine.Create();
        var ran = 0;
        var thread = new Thread(() => engine.Dispatcher.Post(() => ran++));
        thread.Start();
        // Once the thread has ended the post has surely happened, so a count of 0 shows that
        // posting alone does not run the callback.
        thread.Join();
        Assert.Equal(0, ran);
        engine.Frame(1f / 60);
        Assert.Equal(1, ran);
    }
}
