/*
 * Checks how the bench tool answers bad input and how a sweep turns its measurements into an exit
 * code. The first theory runs the command line inside the test process with string writers in
 * place of the console, so exit code, error text and output can each be checked. The second calls
 * the exit code rule directly with made-up numbers, so no race has to be run.
 */
namespace HarvestRace.Benchmarks.Tests.Behaviour;

/// <summary>A bench command given a mistyped option or a bad value stops with a message and exit 2 before it runs.</summary>
public sealed class BenchCommandLineTests
{
    /// <summary>
    /// Each row is split at single spaces, so an argument here can't itself contain a space. The
    /// message need only occur somewhere in the error text.
    /// </summary>
    [Theory]
    [InlineData("soak --reslts 3", "Unrecognized command or argument '--reslts'")]
    [InlineData("soak --results 500 --seed x", "Cannot parse argument 'x' for option '--seed'")]
    [InlineData("soak --results 0", "--results must be at least 1 (got 0)")]
    [InlineData("kill-loop --kills -1", "--kills must be at least 1 (got -1)")]
    [InlineData("kill-loop --longest-ms 150", "--longest-ms must be at least 200")]
    [InlineData("kill-loop --program", "Required argument missing for option: '--program'")]
    [InlineData("sweep --race 10", "Unrecognized command or argument '--race'")]
    [InlineData("sweep --levels 2,,x", "--levels needs level numbers from 1")]
    [InlineData("sweep --levels 0", "--levels needs level numbers from 1")]
    [InlineData("sweep --check", "--check needs --throughput")]
    [InlineData("sweep --rounds 3", "--rounds needs --throughput")]
    [InlineData("sweep --throughput --jobs 0", "--jobs must be at least 1 (got 0)")]
    [InlineData("sweep --driver pro", "--driver takes expert or novice, not 'pro'")]
    [InlineData("sweep --sessions yes", "Unrecognized command or argument 'yes'")]
    [InlineData("frames --levels 4-2", "--levels needs A-B with 1 <= A <= B")]
    [InlineData("frames --levels a-b", "--levels needs A-B")]
    [InlineData("frames --frame 100", "Unrecognized command or argument '--frame'")]
    public void A_bad_option_is_an_error_with_exit_2(string args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = BenchCommandLine.Run(args.Split(' '), output, error);

        Assert.Equal(BenchCommandLine.ExitUsage, code);
        Assert.Contains(message, error.ToString());
        // The complaint belongs on the error writer alone; normal output stays empty.
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// With the check on, a ratio of 0.75 still passes and 0.74 gives 1. With it off, even 0.50
    /// passes, but one differing race gives 1 at a ratio of 0.90.
    /// </summary>
    [Theory]
    [InlineData(0.80, 0, false, 0)]
    [InlineData(0.50, 0, false, 0)]
    [InlineData(0.80, 0, true, 0)]
    [InlineData(0.75, 0, true, 0)]
    [InlineData(0.74, 0, true, 1)]
    [InlineData(0.90, 1, false, 1)]
    [InlineData(0.90, 3, true, 1)]
    public void The_throughput_rate_decides_the_exit_code_only_when_checked_and_differing_races_always_do(double ratio, int differ, bool check, int code) =>
        Assert.Equal(code, HarvestRace.Benchmarks.Sweep.SweepCommand.ThroughputExitCode(ratio, differ, check));
}
