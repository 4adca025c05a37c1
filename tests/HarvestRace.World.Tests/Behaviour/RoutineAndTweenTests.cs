/*
 * Checks the routines that components run across frames and the tweens that move or scale an
 * object over time. NewHost gives each test a fresh engine with one component to start routines
 * on, and the tests advance time by running frames. Both kinds of work depend on their object:
 * switching it off ends its routines, and destroying it keeps a tween from completing.
 */
using System.Collections;
using System.Numerics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;
using HarvestRace.World.Tweens;

namespace HarvestRace.World.Tests.Behaviour;

public sealed class RoutineAndTweenTests
{
    private sealed class Host : Component;

    private static (Engine, Host) NewHost()
    {
        var engine = ScratchEngine.Create();
        var host = new SceneObject(engine, "host").AddComponent<Host>();
        return (engine, host);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_a_zero_wait_ends_in_a_later_frame()
    {
        var (engine, host) = NewHost();
        var steps = new List<long>();
        IEnumerator Run()
        {
            steps.Add(engine.Clock.FrameCount);
            // Even a wait of zero seconds gives up the rest of this frame, so the second step must
            // record a higher frame count.
            yield return Wait.Seconds(0);
            steps.Add(engine.Clock.FrameCount);
        }
        host.StartRoutine(Run());
        Assert.Single(steps);
        engine.Frame(1f / 60);
        Assert.Equal(2, steps.Count);
        Assert.True(steps[1] > steps[0]);
    }

    /// <summary>
    /// With the time scale at 0 a scaled wait cannot end, while a wait in real time still does.
    /// </summary>
    [Theory]
    [InlineData("scaled", 0f, false)]
    [InlineData("scaled", 1f, true)]
    [InlineData("real", 0f, true)]
    public void Seconds_waits_count_scaled_or_real_time(string kind, float timeScale, bool ends)
    {
        var (engine, host) = NewHost();
        var done = false;
        IEnumerator Run()
        {
            yield return kind == "real" ? Wait.RealSeconds(1) : Wait.Seconds(1);
            done = true;
        }
        engine.Clock.TimeScale = timeScale;
        host.StartRoutine(Run());
        // Runs a little past the one second, so a wait does not miss its end by a fraction of a
        // frame.
        engine.RunSeconds(1.1f);
        Assert.Equal(ends, done);
    }

    [Fact]
    public void Until_waits_and_nested_routines_resume_in_order()
    {
        var (engine, host) = NewHost();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.NextFrame;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            // Yielding another enumerator runs it to its end before this routine goes on, so
            // "outer done" has to come last.
            yield return Inner();
            log.Add("outer done");
        }
        host.StartRoutine(Outer());
        engine.RunFrames(3);
        // Three frames with the flag unset leave the log empty: the inner routine is not started
        // ahead of its turn.
        Assert.Empty(log);
        flag = true;
        engine.RunFrames(3);
        Assert.Equal(["inner", "inner done", "outer done"], log);
    }

    [Fact]
    public void Routines_die_when_their_object_is_deactivated()
    {
        var (engine, host) = NewHost();
        var ran = false;
        IEnumerator Run()
        {
            yield return Wait.Seconds(0.5f);
            ran = true;
        }
        host.StartRoutine(Run());
        host.Owner.SwitchOff();
        // Switching on again must not revive the routine, although its half second would pass
        // within the run below.
        host.Owner.SwitchOn();
        engine.RunSeconds(1f);
        Assert.False(ran);
    }

    [Fact]
    public void A_jump_reads_its_end_at_start_rises_and_completes_on_the_end()
    {
        var (engine, host) = NewHost();
        var obj = host.Owner;
        var completed = 0;
        var peak = 0f;
        Tween.JumpLocal(obj, new Vector3(4, 0, 0), power: 2, jumps: 1, duration: 1).OnComplete(() => completed++);
        // Seventy frames of 1/60 s make about 1.17 s, beyond the one-second jump, so a completion
        // that fired twice would show in the count.
        for (var i = 0; i < 70; i++)
        {
            engine.Frame(1f / 60);
            peak = MathF.Max(peak, obj.Transform.LocalPosition.Y);
        }
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.LocalPosition);
        // The height is sampled once a frame and may miss the very top, so the peak has a range
        // around the power of 2 instead of an exact value.
        Assert.InRange(peak, 1.5f, 2.01f);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_never_completes()
    {
        var (engine, host) = NewHost();
        var completed = false;
        Tween.ScaleTo(host.Owner, Vector3.Zero, 0.5f).OnComplete(() => completed = true);
        engine.RunFrames(5);
        host.Owner.Destroy();
        // Well past the half second the tween would have needed, so a completion that was merely
        // late would be caught.
        engine.RunSeconds(1f);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.Linear)]
    public void Eases_start_at_zero_and_end_at_one(Ease ease)
    {
        // Only the two ends are pinned; in between, a curve such as OutElastic may pass beyond
        // one.
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
    }
}
