/*
 * Tests run the built program as separate processes against a temporary folder and judge it by
 * exit code, output and the files left behind. Start launches a copy that keeps running, WaitFor
 * polls the folder until that copy has written something, and Signal then stops it.
 * ProgramRunner.Run serves the runs that should end by themselves, while Run and RunShell call
 * system tools and shell commands. xUnit builds a new instance for each case, so cases share no
 * folder, and Dispose ends whatever is still running.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using HarvestRace.Desktop.CommandLine;

namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>
/// Real copies of the program on one data folder: a second copy stays out, a stop signal ends a run through the
/// game's own quit, a killed run leaves a whole save and no litter, and what the player must know reaches
/// standard error (which may itself be closed) without --log.
/// </summary>
// Writes to the full device, as the screenshot write test does.
[Collection(WindowCollection.Name)]
public sealed class DataFolderProcessTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly string _root = Directory.CreateTempSubdirectory("hr-proc-").FullName;
    /// <summary>
    /// Filled by Start, so that a copy left running by a failed assertion is still ended in
    /// Dispose.
    /// </summary>
    private readonly List<Process> _started = [];

    public void Dispose()
    {
        // Processes go first, since a live copy could still write into the folder while it is
        // being deleted.
        foreach (var p in _started)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    private string Data => Path.Combine(_root, "data");

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_second_copy_on_the_folder_stays_out_and_a_stop_signal_ends_the_first_through_the_games_quit(string signal, int exitCode)
    {
        // The frame count is far more than the test waits for, so the signal is what ends this
        // copy.
        var first = Start("--headless", "--frames", "2000000000", "--data-dir", Data);
        WaitFor(() => Lines("analytics-social.jsonl") > 0, "the first copy is up");
        Thread.Sleep(300);
        // Taken once start-up writes have had time to settle: a write by the first copy between
        // the two snapshots would fail the comparison just as one by the second would.
        var before = Snapshot(Data);

        var report = Path.Combine(_root, "second.jsonl");
        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "1", "--data-dir", Data, "--report", report);

        Assert.Equal(GameCommand.ExitFolderInUse, code);
        Assert.Contains("another copy of the game is running on the data folder", error);
        Assert.False(File.Exists(report));
        Assert.Equal(before, Snapshot(Data));

        Signal(first, signal);
        Assert.True(first.WaitForExit(Limit), "the first copy quit");
        // The expected codes follow the shell convention of 128 plus the signal number: TERM is
        // 15, giving 143, and INT is 2, giving 130.
        Assert.Equal(exitCode, first.ExitCode);
        Assert.Contains("\"eventId\":\"GameManager -- Application Quit\"", File.ReadAllText(Path.Combine(Data, "analytics-design.jsonl")));

        // The same folder must be free again once its holder has quit, so this run ends with 0 and
        // not ExitFolderInUse.
        Assert.Equal(0, ProgramRunner.Run(Limit, "--headless", "--frames", "1", "--data-dir", Data).Code);
    }

    [Fact]
    public void A_run_killed_mid_save_leaves_a_whole_save_and_the_next_start_clears_the_leftovers()
    {
        var run = Start("--headless", "--autoplay", "--levels", "1000", "--seed", "3", "--data-dir", Data);
        WaitFor(() => File.Exists(Path.Combine(Data, "PlayerData.ruvask.prev")), "two saves made");
        Signal(run, "KILL");
        Assert.True(run.WaitForExit(Limit));
        // Read before the next run, which plays on from this save and may replace it.
        var level = SavedLevel();
        // Planted by hand because the kill may land between writes and leave no temporary file to
        // clear.
        File.WriteAllText(Path.Combine(Data, ".PlayerData.ruvask.1234.tmp"), "half a save");

        var (code, output, error) = ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", Data, "--report", "-");

        Assert.True(code == 0, error);
        // The comma closes the number, so a saved level 12 is not matched by 123 in the report.
        Assert.Contains($"\"level\":{level},", output);
        Assert.Empty(Directory.GetFiles(Data, ".*.tmp"));
    }

    [Fact]
    public void Runs_killed_as_they_write_records_leave_a_whole_records_file_that_the_next_start_keeps()
    {
        var records = Path.Combine(Data, "Records.json");
        // The highest count seen after any of the kills; the last run may add to it but must not
        // fall below it.
        var won = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var run = Start("--headless", "--autoplay", "--levels", "1000", "--seed", (3 + attempt).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Data);
            var before = File.Exists(records) ? File.ReadAllText(records) : "";
            // Killed the moment a new win has been written, while the next ones are on their way.
            WaitFor(() => File.Exists(records) && ReadOrEmpty(records) is { Length: > 0 } now && now != before, "a new record written");
            // An empty read counts as not yet, so a file that is busy or still empty is polled
            // again.
            Signal(run, "KILL");
            Assert.True(run.WaitForExit(Limit));
            won = Math.Max(won, RecordedLevels(records));
        }
        File.WriteAllText(Path.Combine(Data, ".Records.json.1234.tmp"), "{\"levels\":[{\"lev");

        var (code, output, error) = ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", Data, "--report", "-");

        Assert.True(code == 0, error);
        Assert.DoesNotContain("Records --", error);
        Assert.False(File.Exists(records + ".bad"));
        Assert.InRange(RecordedLevels(records), won, int.MaxValue);
        Assert.Contains("\"timeSeconds\":", output);
        Assert.Empty(Directory.GetFiles(Data, ".*.tmp"));
    }

    /// <summary>
    /// Turns a failed read into an empty string, which lets WaitFor try again instead of ending the
    /// test.
    /// </summary>
    private static string ReadOrEmpty(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
    }

    // The number of levels a records file holds; it must be whole JSON of the records' shape.
    private static int RecordedLevels(string path)
    {
        // Parse throws on truncated JSON, so a half-written records file fails the test here,
        // before anything is counted.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        var levels = document.RootElement.GetProperty("levels");
        foreach (var level in levels.EnumerateArray())
            Assert.InRange(level.GetProperty("stars").GetInt32(), 1, 3);
        return levels.GetArrayLength();
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_said_on_standard_error_without_log_and_left_as_it_is()
    {
        Directory.CreateDirectory(Data);
        // Opening a named pipe for reading normally blocks until a writer appears, and none does
        // here, so the program has to recognise the pipe to finish its run.
        MakeFifo(Path.Combine(Data, "PlayerData.ruvask"));

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Data);

        Assert.True(code == 0, error);
        Assert.Contains("SaveSystem -- Could not read PlayerData.ruvask: 'PlayerData.ruvask' is a named pipe, not a file. It is left as it is and this run does not save over it", error);
        // "test -p" exits with 0 when the path is a named pipe, which maps to 1 here; a pipe
        // replaced by an ordinary save would give 0 and fail.
        Assert.Equal(1, Run("test", "-p", Path.Combine(Data, "PlayerData.ruvask")) == 0 ? 1 : 0);
    }

    [Theory]
    [InlineData("--bogus", 2)]
    [InlineData("--headless --autoplay --levels 1 --seed 1", 0)]
    public void With_standard_error_closed_the_program_still_ends_as_it_should(string args, int exitCode)
    {
        Directory.CreateDirectory(Data);
        MakeFifo(Path.Combine(Data, "PlayerData.ruvask")); // so there is something to say
        var program = Path.Combine(AppContext.BaseDirectory, "HarvestRace.Desktop.dll");

        // The first exec closes standard error for the shell and what it starts; the second
        // replaces the shell with the program, so the exit code is the program's own. args is
        // unquoted so that bash splits it into separate options.
        var code = Run("bash", "-c", $"exec 2>&-; exec dotnet '{program}' {args} --data-dir '{Data}' > /dev/null");

        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void A_response_file_is_an_ordinary_argument_and_its_lines_are_never_shown()
    {
        var file = Path.Combine(_root, "args.txt");
        File.WriteAllText(file, "--very-private-line\n");

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "1", "@" + file);

        Assert.Equal(GameCommand.ExitUsage, code);
        Assert.DoesNotContain("very-private-line", error);
        // The message must name the argument as typed, while the text inside the file stays out of
        // it.
        Assert.Contains("@" + file, error);
    }

    /// <summary>Report outputs that fail while the game runs: one clear line and exit 1, never a stack trace.</summary>
    [Theory]
    [InlineData("the full device itself")]
    [InlineData("a link to the full device")]
    [InlineData("standard output on the full device")]
    public void A_report_that_cannot_be_written_says_so_once_and_exits_1_without_a_stack_trace(string how)
    {
        var link = Path.Combine(_root, "report.jsonl");
        File.CreateSymbolicLink(link, "/dev/full");
        var program = Path.Combine(AppContext.BaseDirectory, "HarvestRace.Desktop.dll");
        var common = $"--headless --autoplay --levels 2 --seed 1 --data-dir '{Data}'";
        var command = how switch
        {
            "the full device itself" => $"dotnet '{program}' {common} --report /dev/full",
            "a link to the full device" => $"dotnet '{program}' {common} --report '{link}'",
            _ => $"dotnet '{program}' {common} --report - > /dev/full",
        };

        var (code, error) = RunShell(command);

        Assert.Equal(1, code);
        Assert.Contains("the report could not be written (No space left on device", error);
        // Lines of a .NET stack trace begin with this indented "at".
        Assert.DoesNotContain("   at ", error);
        Assert.DoesNotContain("Unhandled exception", error);
    }

    /// <summary>
    /// Both output streams are read and dropped, because a child whose redirected pipe fills up
    /// would block on its next write and stop making progress.
    /// </summary>
    private Process Start(params string[] args)
    {
        var p = Process.Start(ProgramRunner.StartInfo(args))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    /// <summary>
    /// A file that is missing or cannot be read yet counts as 0 lines, so a polling caller simply
    /// asks again.
    /// </summary>
    private int Lines(string name)
    {
        var file = Path.Combine(Data, name);
        try { return File.Exists(file) ? File.ReadAllLines(file).Length : 0; }
        catch (IOException) { return 0; }
    }

    // The level the save holds: its last record is the message end, after the two 32-bit members.
    private int SavedLevel()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Data, "PlayerData.ruvask"));
        Assert.Equal(11, bytes[^1]);
        // The end marker takes 1 byte and the two members 4 each, so the level starts 9 from the
        // end: in a 100-byte save it is bytes 91 to 94, the other member 95 to 98 and the marker
        // 99.
        return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(bytes.Length - 9));
    }

    /// <summary>
    /// Compares names, sizes and write times, not contents. Sorting is needed because GetFiles
    /// promises no order.
    /// </summary>
    private static string Snapshot(string folder) =>
        string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}"));

    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Limit;
        while (!condition())
        {
            // Checked only after the condition has failed, so a condition that comes true late
            // still passes.
            if (DateTime.UtcNow > until) Assert.Fail("Timed out waiting for: " + what);
            Thread.Sleep(20);
        }
    }

    private static void Signal(Process p, string signal) => Assert.Equal(0, Run("kill", "-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static void MakeFifo(string path) => Assert.Equal(0, Run("mkfifo", path));

    private static int Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static (int Code, string Error) RunShell(string command)
    {
        using var p = Process.Start(new ProcessStartInfo("bash", ["-c", command]) { RedirectStandardError = true, UseShellExecute = false })!;
        // Read to the end before waiting: the other way round, a child with more errors than the
        // pipe holds would wait for a reader while this waits for its exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error);
    }
}
