/*
 * Provokes faults around the game's data folder, saves, queues, outputs and display, and checks
 * exit codes, messages and the files left behind. Each row of the Faults table is one theory case,
 * and its number selects the method that plays it. Most cases prepare the folder, often with a
 * save from MakeSave, spoil one thing, run the program and compare. ProgramRunner.Run and Run wait
 * for a child to end, Start leaves one running for WaitFor to watch, and RunHere stays in this
 * process so that simulated disk faults take effect.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using HarvestRace.Desktop.CommandLine;
using HarvestRace.Desktop.Window;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>
/// Attacks on the data folder, the saves, the analytics queues and the command line, each with what the program
/// does about it and what the case checks. Most run the real program in its own process on real files; a local
/// server and a local proxy on 127.0.0.1 stand for the network. The two failing disks (a save that cannot be
/// written, an I/O error on fsync) are simulated in this process through the program's file seams, since no test
/// machine fails on demand.
/// </summary>
// Starts programs that open windows, and holds the display while it does.
[Collection(WindowCollection.Name)]
public sealed class DataFolderFaultTests : IDisposable
{
    /// <summary>
    /// Bounds both the wait for a child to exit and each WaitFor poll, so a hang becomes a failed
    /// test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly string _root = Directory.CreateTempSubdirectory("hr-faults-").FullName;
    /// <summary>
    /// Children begun with Start; a failed assertion can leave one running, and Dispose then kills
    /// it.
    /// </summary>
    private readonly List<Process> _started = [];

    public void Dispose()
    {
        // The children must end before the folder goes, or one could still write into it during
        // the delete.
        foreach (var p in _started)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Just a path: a case that puts a file here before any run must create the folder first.
    /// </summary>
    private string Data => Path.Combine(_root, "data");
    private string SavePath => Path.Combine(Data, "PlayerData.ruvask");
    private string DesignQueue => Path.Combine(Data, "analytics-design.jsonl");
    private string SocialQueue => Path.Combine(Data, "analytics-social.jsonl");

    /// <summary>One row per fault: its number, the attack, the sound behaviour, and what the case checks.</summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "2", "a save that cannot be written (a full disk)", "the run says so and exits 1; the good save stays", "exit 1, the error line, no \"Data saved\", the save's bytes" },
        { "2b", "a folder at PlayerData.ruvask.prev", "the save is written without the spare, said once", "exit 0, the save holds the level the report names, the folder stays" },
        { "3", "the lock file deleted while a copy runs", "the folder itself is locked: a second copy stays out", "the second copy exits 4" },
        { "4", "events queued while the answer was yes, then a stored no", "nothing is uploaded, the queued events are dropped", "the queue empties and the server saw no request" },
        { "5", "a display that cannot be opened (an unused number, garbage)", "one line and exit 3", "exit 3, one line on standard error" },
        { "5b", "no X11 library to load", "one line and exit 3", "exit 3, one line naming the library" },
        { "6", "an I/O error on fsync of the save's temporary file", "no rename over the good save, the failure said", "the save's bytes, exit 1, no \"Data saved\"" },
        { "7", "a 200 MB sparse queue file", "not read: moved aside by a rename, the queue starts empty", "one long file, named as kept, and this run's events written" },
        { "8", "--report - into a pipe whose reader has gone", "a message and exit 1", "exit 1, the report error line" },
        { "9", "HTTP_PROXY set for a loopback http endpoint", "no proxy for this machine's endpoint", "the server got the upload, the proxy no connection" },
        { "10", "a queue file hard-linked to a file outside the folder", "treated like a symbolic link: never written through", "the outside file's bytes" },
        { "11", "a named pipe as --report or --screenshot", "refused at the start, no waiting", "exit 2 within the limit, the message" },
        { "12", "a stop signal at the very start", "the quit still goes through the game's own quit", "exit 143, the quit event in the queue" },
        { "s1", "a save holding unlockedLevel -5", "damage: set aside, the run starts at level 1", "the .bad file holds it, the notice" },
        { "s2", "preferences.json that cannot be read, headless", "an unknown answer is no: nothing is shared", "no event reached a queue" },
        { "s3", "a damaged PlayerData.ruvask.prev", "set aside before the next save", "the .prev.bad file holds its bytes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_gets_its_sound_behaviour(string fault, string attack, string sound, string check)
    {
        _ = (attack, sound, check); // the table says what the case does; the code below does it
        switch (fault)
        {
            case "2": AFullDiskAtTheSave(); break;
            case "2b": AFolderAtThePreviousSave(); break;
            case "3": TheLockFileDeleted(); break;
            case "4": AStoredNoAfterQueuedEvents(); break;
            case "5": ADisplayThatCannotBeOpened(); break;
            case "5b": NoX11Library(); break;
            case "6": AnFsyncError(); break;
            case "7": AHugeSparseQueue(); break;
            case "8": AReportIntoABrokenPipe(); break;
            case "9": AProxyForALoopbackEndpoint(); break;
            case "10": AHardLinkedQueue(); break;
            case "11": NamedPipesAsOutputs(); break;
            case "12": ASignalAtTheStart(); break;
            case "s1": ASaveBelowLevelOne(); break;
            case "s2": UnreadablePreferences(); break;
            case "s3": ADamagedPreviousSave(); break;
            // A row added to the table without a branch here fails instead of passing with nothing
            // tested.
            default: Assert.Fail("no case for fault " + fault); break;
        }
    }

    /// <summary>Fault 1: a link to the save planted at the screenshot path after the start-up check.</summary>
    [WindowFact]
    public void A_link_to_the_save_planted_at_the_screenshot_path_mid_run_is_refused_at_the_open()
    {
        // The run that makes the save comes before the preferences file and the line count, so
        // both describe the folder as the window run finds it.
        MakeSave();
        var save = File.ReadAllBytes(SavePath);
        var shot = Path.Combine(_root, "shot.png");
        // The player said yes, so the window run's first events show it is up.
        File.WriteAllText(Path.Combine(Data, Preferences.FileName), "{\"ShareStatistics\":1}");
        // Earlier events may already be queued, so growth past this count, not a count above zero,
        // shows that the window run is up.
        var before = Lines(SocialQueue);
        var run = Start("--frames", "600", "--screenshot", shot, "--data-dir", Data);
        WaitFor(() => Lines(SocialQueue) > before, "the game is up, past its start-up checks");
        // The path has to be free during the start-up check and taken by the link before the
        // screenshot is written, hence the wait above.
        File.CreateSymbolicLink(shot, SavePath);

        Assert.True(run.WaitForExit(Limit));
        Assert.Equal(1, run.ExitCode);
        // The exit code alone would not show whether something was written through the link; the
        // save's bytes do.
        Assert.Equal(save, File.ReadAllBytes(SavePath));
    }

    private void AFullDiskAtTheSave()
    {
        MakeSave();
        var save = File.ReadAllBytes(SavePath);
        int code;
        string error;
        // Only write access to the save's temporary file fails; null lets other opens go through.
        // The using statement confines the fault to this one run.
        using (SafeFile.SimulateFaults((path, access) => access == FileAccess.Write && IsSaveTemp(path) ? new IOException("No space left on device") : null))
            (code, _, error) = RunHere("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Data, "--log");

        Assert.Equal(GameCommand.ExitFailure, code);
        Assert.Contains("error: the progress of this run could not be saved (No space left on device)", error);
        Assert.DoesNotContain("SaveSystem -- Data saved.", error);
        Assert.Equal(save, File.ReadAllBytes(SavePath));
    }

    private void AFolderAtThePreviousSave()
    {
        MakeSave();
        var prev = SavePath + ".prev";
        File.Delete(prev);
        // The inner folder makes the spare's path a non-empty directory, which a plain directory
        // delete cannot remove, and the last assertion looks for it.
        Directory.CreateDirectory(Path.Combine(prev, "inside"));

        var (code, output, error) = ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", Data, "--report", "-");

        Assert.True(code == 0, error);
        // With `--report -` the report goes to standard output, and its last line is the one
        // examined.
        var last = output.Trim().Split('\n')[^1];
        // The expected level is read back from the save, so the report and the file must agree
        // whatever level the run reached.
        Assert.Contains($"\"unlockedLevelAfter\":{SavedLevel()},", last);
        // Single holds the run to one line on standard error: the notice must appear, and must not
        // repeat.
        Assert.Contains("PlayerData.ruvask.prev", Assert.Single(NonEmptyLines(error)));
        Assert.True(Directory.Exists(Path.Combine(prev, "inside")));
    }

    private void TheLockFileDeleted()
    {
        // The frame count is far more than the test waits for, so this copy runs until it is
        // stopped.
        var first = Start("--headless", "--frames", "2000000000", "--data-dir", Data);
        WaitFor(() => Lines(SocialQueue) > 0, "the first copy is up");
        // Deleting the name leaves the first copy's open file as it was, and a second copy could
        // create and lock a new one. Exit 4 therefore has to come from a lock that does not depend
        // on this file.
        File.Delete(Path.Combine(Data, DataFolderLock.FileName));

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "1", "--data-dir", Data);

        Assert.True(code == GameCommand.ExitFolderInUse, error);
        Stop(first);
    }

    private void AStoredNoAfterQueuedEvents()
    {
        Assert.Equal(0, ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Data).Code);
        // Both queues must hold something first, or the wait for empty queues below would succeed
        // without anything being dropped.
        Assert.True(Lines(DesignQueue) > 0 && Lines(SocialQueue) > 0);
        File.WriteAllText(Path.Combine(Data, Preferences.FileName), "{\"ShareStatistics\":0}");
        using var server = new LocalServer();

        // The endpoints are set for this run, so a count of zero requests comes from the stored
        // answer and not from a missing address.
        var run = Start(server.Environment(), "--headless", "--frames", "2000000000", "--data-dir", Data);
        WaitFor(() => Lines(DesignQueue) == 0 && Lines(SocialQueue) == 0, "the queues are empty");
        Stop(run);

        // Counted after the run has quit, so an upload tried during the quit would show as well.
        Assert.Equal(0, server.Requests);
    }

    private void ADisplayThatCannotBeOpened()
    {
        // The first name is well formed but has a number expected to have no display behind it;
        // the second is no display name and carries a control character.
        foreach (var display in new[] { ":987", "garbage!\u0001" })
        {
            var (code, _, error) = Run(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "3", "--data-dir", Data);
            Assert.True(code == GameWindow.NoWindow, $"{display}: exit {code}: {error}");
            // Single rejects extra lines, such as a stack trace or a library's own complaint.
            Assert.Contains("cannot be opened", Assert.Single(NonEmptyLines(error)));
        }
    }

    private void NoX11Library()
    {
        var libraries = Path.Combine(_root, "lib");
        Directory.CreateDirectory(libraries);
        // The loader looks in LD_LIBRARY_PATH before the system's folders, so it meets this text
        // file under the library's name and the load fails even where the real library is
        // installed.
        File.WriteAllText(Path.Combine(libraries, DisplayProbe.X11Library), "not a library");
        var (code, _, error) = Run(new Dictionary<string, string?> { ["DISPLAY"] = ":0", ["LD_LIBRARY_PATH"] = libraries }, "--frames", "3", "--data-dir", Data);

        Assert.True(code == GameWindow.NoWindow, $"exit {code}: {error}");
        Assert.Contains("the X11 library (libX11.so.6) is missing", Assert.Single(NonEmptyLines(error)));
        // Called directly with another library name, to show that the message names the library
        // that was asked for.
        Assert.Contains("libX11-gone.so.6", DisplayProbe.WhyNoDisplay(":0", "libX11-gone.so.6"));
    }

    private void AnFsyncError()
    {
        MakeSave();
        var save = File.ReadAllBytes(SavePath);
        int code;
        string error;
        // The fault strikes when the temporary file is synced, a later step than the failed open
        // of the full-disk case. The rename over the good save must not follow.
        using (FileSync.SimulateFaults(path => IsSaveTemp(path) ? new IOException("Input/output error") : null))
            (code, _, error) = RunHere("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Data, "--log");

        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(GameCommand.ExitFailure, code);
        Assert.Contains("could not be saved (Input/output error)", error);
        Assert.DoesNotContain("SaveSystem -- Data saved.", error);
        // The temporary file starts with a dot and ends in .tmp; a failed save must not leave it
        // behind.
        Assert.Empty(Directory.GetFiles(Data, ".*.tmp"));
    }

    private void AHugeSparseQueue()
    {
        // 200 shifted left by 20 bits is 200 × 1,048,576 = 209,715,200 bytes.
        const long huge = 200L << 20;
        Directory.CreateDirectory(Data);
        // SetLength gives the file its size without writing content, so where sparse files are
        // supported it takes almost no disk space.
        using (var file = File.Create(SocialQueue)) file.SetLength(huge);

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "30", "--data-dir", Data, "--log");

        Assert.True(code == 0, error);
        // Searching by length finds the file whatever follows `.too-long` in its name, and Single
        // below shows that it was moved and not copied.
        var longFiles = Directory.GetFiles(Data).Where(f => new FileInfo(f).Length >= huge).ToArray();
        Assert.StartsWith("analytics-social.jsonl.too-long", Path.GetFileName(Assert.Single(longFiles)));
        Assert.True(Lines(SocialQueue) > 0, error);
        Assert.DoesNotContain("could not be written before quitting", error);
    }

    private void AReportIntoABrokenPipe()
    {
        var start = Info("--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", Data, "--report", "-");
        // Started directly because the other helpers keep reading standard output, while this case
        // needs its reader to go away.
        using var run = Process.Start(start)!;
        run.StandardOutput.Close(); // the reader is gone before the first line
        var error = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(Limit));

        Assert.Equal(GameCommand.ExitFailure, run.ExitCode);
        Assert.Contains("error: --report '-': the report could not be written", error.Result);
    }

    private void AProxyForALoopbackEndpoint()
    {
        using var server = new LocalServer();
        using var proxy = new LocalProxy();
        var environment = server.Environment();
        // Both spellings are set, since either may be the one a program reads.
        environment["HTTP_PROXY"] = environment["http_proxy"] = proxy.Url;
        environment["NO_PROXY"] = environment["no_proxy"] = null;

        var run = Start(environment, "--headless", "--frames", "2000000000", "--data-dir", Data);
        // Waiting for either counter lets an upload sent to the proxy fail at the assertion below
        // at once, not after the time limit.
        WaitFor(() => server.Requests > 0 || proxy.Connections > 0, "an upload was tried");
        Stop(run);

        Assert.Equal(0, proxy.Connections);
        Assert.True(server.Requests > 0);
    }

    private void AHardLinkedQueue()
    {
        // Empty, so it reads as a queue with nothing in it: the events would be appended to it.
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "");
        Directory.CreateDirectory(Data);
        // Without -s, ln makes a hard link: both names are the same file, so an event appended to
        // the queue would lengthen the outside file.
        Assert.Equal(0, Run("ln", outside, SocialQueue));

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "60", "--data-dir", Data);

        Assert.True(code == 0, error);
        Assert.Equal(0, new FileInfo(outside).Length);
    }

    private void NamedPipesAsOutputs()
    {
        // Opening a pipe for writing normally blocks until a reader comes, and none ever does
        // here; a program that opened it would run into the time limit.
        var fifo = Path.Combine(_root, "out.png");
        Assert.Equal(0, Run("mkfifo", fifo));
        foreach (var args in new[] { new[] { "--headless", "--frames", "1", "--report", fifo }, ["--frames", "1", "--screenshot", fifo] })
        {
            var (code, _, error) = ProgramRunner.Run(TimeSpan.FromSeconds(60), [.. args, "--data-dir", Data]);
            // The last two items of args are the option and its path, so args[^2] puts `--report`
            // or `--screenshot` in the failure message.
            Assert.True(code == GameCommand.ExitUsage, $"{args[^2]}: exit {code}: {error}");
            Assert.Contains("is a named pipe", error);
        }
    }

    private void ASignalAtTheStart()
    {
        var run = Start("--headless", "--frames", "2000000000", "--data-dir", Data);
        // The lock is taken at the very start of the run, before the game is built.
        WaitFor(() => File.Exists(Path.Combine(Data, DataFolderLock.FileName)), "the run has started", pollMs: 1);
        Signal(run, "TERM");

        Assert.True(run.WaitForExit(Limit));
        // 143 is 128 + 15, the usual exit code for a stop by SIGTERM.
        Assert.Equal(143, run.ExitCode);
        Assert.Contains("\"eventId\":\"GameManager -- Application Quit\"", File.ReadAllText(DesignQueue));
    }

    private void ASaveBelowLevelOne()
    {
        MakeSave();
        var bytes = File.ReadAllBytes(SavePath);
        // The level is the little-endian integer that starts 9 bytes before the end. In a 100-byte
        // save, -5 replaces bytes 91 to 94 and bytes 95 to 99 stay, so only the value is wrong and
        // the format remains readable.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(bytes.Length - 9), -5);
        File.WriteAllBytes(SavePath, bytes);
        // With the spare gone, the damaged file is the only save in the folder.
        File.Delete(SavePath + ".prev");

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "1", "--data-dir", Data);

        Assert.True(code == 0, error);
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ".bad"));
        Assert.Contains("SaveSystem -- Could not load PlayerData.ruvask: the member 'unlockedLevel' holds -5, which is no level", error);
    }

    private void UnreadablePreferences()
    {
        Directory.CreateDirectory(Data);
        // A read of a pipe with no writer would wait for ever, so the run ending at all is part of
        // what is checked.
        Assert.Equal(0, Run("mkfifo", Path.Combine(Data, Preferences.FileName)));

        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--frames", "60", "--data-dir", Data);

        Assert.True(code == 0, error);
        // Lines gives 0 for a missing queue too, so the case holds whether or not the file was
        // created.
        Assert.Equal(0, Lines(DesignQueue));
        Assert.Equal(0, Lines(SocialQueue));
    }

    private void ADamagedPreviousSave()
    {
        MakeSave();
        var damaged = new byte[] { 0, 1, 2, 3, 4, 5 };
        File.WriteAllBytes(SavePath + ".prev", damaged);

        // The run has to play a level, because the spare is set aside when the next save is made.
        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", Data);

        Assert.True(code == 0, error);
        Assert.Equal(damaged, File.ReadAllBytes(SavePath + ".prev.bad"));
    }

    // A save one real run made (level 2 after a won first level), beside its spare.
    private void MakeSave()
    {
        var (code, _, error) = ProgramRunner.Run(Limit, "--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", Data);
        Assert.True(code == 0, error);
        Assert.True(File.Exists(SavePath));
    }

    /// <summary>
    /// The leading dot and the one after the name both matter: `.PlayerData.ruvask.x.tmp` matches,
    /// while the save itself and `PlayerData.ruvask.prev` do not.
    /// </summary>
    private static bool IsSaveTemp(string path) => Path.GetFileName(path).StartsWith(".PlayerData.ruvask.", StringComparison.Ordinal);

    // In this process, so the simulated disk faults of this test reach the program's code.
    private static (int Code, string Output, string Error) RunHere(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private int SavedLevel()
    {
        var bytes = File.ReadAllBytes(SavePath);
        // Checks the closing byte before relying on a position counted from the end;
        // ASaveBelowLevelOne writes at the same position.
        Assert.Equal(11, bytes[^1]);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(bytes.Length - 9));
    }

    // The program as every process test starts it: default signal actions and a scratch user data folder.
    private static ProcessStartInfo Info(params string[] args) => ProgramRunner.StartInfo(args);

    private Process Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    private Process Start(Dictionary<string, string?> environment, params string[] args)
    {
        var start = Info(args);
        // Applied after Info has filled the environment, so a case's value wins over the inherited
        // one.
        foreach (var (k, v) in environment) start.Environment[k] = v;
        var p = Process.Start(start)!;
        // The output is read and thrown away. Redirected pipes that nobody empties would fill up
        // and block the child.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    private static (int Code, string Output, string Error) Run(Dictionary<string, string?> environment, params string[] args)
    {
        var start = Info(args);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both reads begin before the wait, so a child with much to say cannot block on a full
        // pipe and look like a hang.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish: " + string.Join(' ', args));
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    private static void Stop(Process p)
    {
        Signal(p, "TERM");
        Assert.True(p.WaitForExit(Limit), "the run quit");
    }

    private static string[] NonEmptyLines(string text) => [.. text.Split('\n').Where(l => l.Trim().Length > 0)];

    private static int Lines(string file)
    {
        // The program may be writing the file at this moment; a failed read counts as 0, and a
        // poll for new lines simply tries again.
        try { return File.Exists(file) ? File.ReadAllLines(file).Count(l => l.Length > 0) : 0; }
        catch (IOException) { return 0; }
    }

    private static void WaitFor(Func<bool> condition, string what, int pollMs = 20)
    {
        var until = DateTime.UtcNow + Limit;
        // The condition is tried before the clock, so one that already holds returns without a
        // sleep.
        while (!condition())
        {
            if (DateTime.UtcNow > until) Assert.Fail("Timed out waiting for: " + what);
            Thread.Sleep(pollMs);
        }
    }

    /// <summary>
    /// The process id is the program's own although it was started through env, because env
    /// replaces itself with the command it runs.
    /// </summary>
    private static void Signal(Process p, string signal) => Assert.Equal(0, Run("kill", "-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)));

    private static int Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>An analytics endpoint on 127.0.0.1 that takes every batch and counts the requests.</summary>
    private sealed class LocalServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Raised on a pool thread and read by the test's thread, hence the Interlocked and
        /// Volatile calls.
        /// </summary>
        private int _requests;

        public LocalServer()
        {
            // An HttpListener prefix needs a definite port, so a free one is looked up first.
            Url = $"http://127.0.0.1:{FreePort()}/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public string Url { get; }

        public int Requests => Volatile.Read(ref _requests);

        /// <summary>
        /// Both endpoints lead to this one listener, so Requests counts uploads of either kind.
        /// </summary>
        public Dictionary<string, string?> Environment() => new()
        {
            ["HARVESTRACE_SOCIAL_URL"] = Url + "social/",
            ["HARVESTRACE_DESIGN_URL"] = Url + "design/",
            ["HARVESTRACE_SOCIAL_KEY"] = "secret-key",
            ["HARVESTRACE_DESIGN_KEY"] = "secret-key",
        };

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                // Stopping the listener makes the pending call throw, which is how Dispose ends
                // this loop.
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Counted before the body is read, so an upload broken off halfway still shows.
                Interlocked.Increment(ref _requests);
                await context.Request.InputStream.CopyToAsync(Stream.Null);
                context.Response.StatusCode = 200;
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }

    /// <summary>A proxy on 127.0.0.1 that counts the connections made to it and forwards nothing.</summary>
    private sealed class LocalProxy : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly ConcurrentBag<TcpClient> _clients = [];
        private int _connections;

        public LocalProxy()
        {
            _listener.Start();
            // Port 0 lets the system choose, so the real number is known only after Start.
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
            _ = Task.Run(AcceptAsync);
        }

        public string Url { get; }

        public int Connections => Volatile.Read(ref _connections);

        private async Task AcceptAsync()
        {
            while (true)
            {
                try
                {
                    var client = await _listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref _connections);
                    _clients.Add(client);
                    // Closing at once gives the caller no answer; for this test the connection
                    // itself is the evidence.
                    client.Close();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            foreach (var c in _clients) c.Dispose();
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // The port must be released before it is returned, so that the caller's listener can bind
        // it.
        probe.Stop();
        return port;
    }
}
