/*
 * Drives HeadlessRunner.Run on a scratch engine inside the test process and checks both ways a run
 * can end: the frame limit and the done callback. A separate test checks that LogEcho copies log
 * lines to a writer for as long as it is not disposed.
 */
using HarvestRace.Desktop.CommandLine;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Behaviour;

public class HeadlessRunTests
{
    [Fact]
    public void Frames_n_runs_exactly_n_fixed_frames_then_quits()
    {
        var engine = ScratchEngine.Create(seed: 1);
        // The goal is never met, so only the frame limit can end this run. Ninety frames must take
        // 1.5 seconds on the clock, which is 1/60 of a second each.
        var ran = HeadlessRunner.Run(engine, frames: 90, done: () => false);
        Assert.Equal(90, ran);
        Assert.Equal(1.5, engine.Clock.Time, 3);
        Assert.True(engine.HasQuit);
    }

    [Fact]
    public void The_run_ends_when_its_goal_is_met_before_the_frame_limit()
    {
        var engine = ScratchEngine.Create(seed: 1);
        // A null frame count sets no limit, so the run depends on done turning true.
        var ran = HeadlessRunner.Run(engine, frames: null, done: () => engine.Clock.FrameCount >= 10);
        Assert.Equal(10, ran);
    }

    [Fact]
    public void The_log_switch_keeps_copying_lines_after_the_output_is_switched_off()
    {
        var error = new StringWriter();
        var log = new Log();
        using (new LogEcho(log, error))
        {
            log.OutputEnabled = false;
            log.Info("GameManager -- switched off");
            log.Warning("still here");
        }
        // Logged after the echo is disposed, so it must be missing from the text below.
        log.Info("after the echo");
        Assert.Equal("GameManager -- switched off\n[Warning] still here\n", error.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }
}
