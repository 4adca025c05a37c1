/*
 * Runs the program headless through ProgramRunner and judges it by exit code, output and error
 * text alone. One test records a short race and plays its file back; the others expect a refusal,
 * with code 1 for an unreadable file and code 2 for options that clash with --replay.
 */
namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>--replay as the program runs it: a recorded headless run plays back to the same report; a bad file or a clash of options is refused.</summary>
public sealed class ReplayCommandTests
{
    private static (int Code, string Output, string Error) Program(params string[] args) => ProgramRunner.Run(TimeSpan.FromMinutes(3), args);

    [Fact]
    public void A_recorded_run_plays_back_headless_to_the_same_report_checking_every_hash()
    {
        var data = ScratchEngine.Folder();
        var recorded = Program("--headless", "--autoplay", "--levels", "3", "--seed", "5", "--data-dir", data, "--report", "-");
        Assert.True(recorded.Code == 0, recorded.Error);
        // The recording lands under the first run's data directory. Playback gets only this path,
        // because --data-dir together with --replay is refused.
        var file = Path.Combine(data, "replays", "last-race.replay");

        var played = Program("--headless", "--replay", file, "--report", "-");

        Assert.True(played.Code == 0, played.Error);
        Assert.Equal(recorded.Output, played.Output);
        // The backreference makes both frame counts equal, so "900 of 900" passes and "850 of 900"
        // fails.
        Assert.Matches(@"replay: (\d+) of \1 frames played, \d+ state hashes matched", played.Error);
        Assert.False(Directory.Exists(Path.Combine(ScratchEngine.Folder(), "replays")));
    }

    [Fact]
    public void A_damaged_replay_is_refused_before_anything_starts()
    {
        var file = Path.Combine(ScratchEngine.Folder(), "bad.replay");
        File.WriteAllText(file, "not a replay at all");

        var (code, output, error) = Program("--headless", "--replay", file, "--report", "-");

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains($"error: --replay: '{file}' is not a HarvestRace replay; it cannot be played.", error);
    }

    [Theory]
    [InlineData("--autoplay", "leave out --autoplay")]
    [InlineData("--seed 3", "leave out --seed")]
    [InlineData("--data-dir /tmp", "leave out --data-dir")]
    public void Options_that_would_change_the_recorded_run_are_refused(string extra, string message)
    {
        // Splitting turns "--seed 3" into two arguments, as a shell would. The test never creates
        // x.replay, so the refusal has to come from the options.
        var (code, _, error) = Program(["--headless", "--replay", "x.replay", .. extra.Split(' ')]);

        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }
}
