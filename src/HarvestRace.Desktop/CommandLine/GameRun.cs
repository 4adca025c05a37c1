using HarvestRace.Autoplay;
using HarvestRace.Desktop.Logs;
using HarvestRace.Desktop.Rendering;
using HarvestRace.Desktop.Window;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// Runs the game the options describe: takes the data folder for this copy alone, checks the paths, starts
/// the game, then the headless loop or the window.
/// </summary>
internal static class GameRun
{
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        // Before any start-up work, so a stop signal from the first moment on ends the run through the game's quit.
        using var signals = new QuitSignals();
        if (options.Replay is { } replayFile)
        {
            if (ReplayCheck.Load(replayFile, error) is not { } replay) return GameCommand.ExitFailure;
            options = options with { LoadedReplay = replay };
        }
        string data;
        string? scratch = null;
        try
        {
            if (options.DataDirectory is { } dir) data = RunPaths.PrepareDataDirectory(dir);
            else if (RunDataFolder.PlayerDrives(options)) data = RunDataFolder.PlayersFolder;
            else
            {
                data = scratch = RunDataFolder.CreateScratch();
                error.WriteLine($"note: no --data-dir: this run uses a fresh temporary data folder, '{data}', removed at its end; the player's own folder is not touched.");
            }
        }
        catch (RunPathException e)
        {
            error.WriteLine("error: " + e.Message);
            return GameCommand.ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: no temporary data folder can be made ({e.Message}); give one with --data-dir.");
            return GameCommand.ExitFailure;
        }
        try
        {
            return RunOnFolder(options, data, output, error, signals);
        }
        finally
        {
            if (scratch is not null) RunDataFolder.RemoveScratch(scratch);
        }
    }

    private static int RunOnFolder(RunOptions options, string data, TextWriter output, TextWriter error, QuitSignals signals)
    {
        IDisposable? folderLock;
        try
        {
            folderLock = DataFolderLock.TryTake(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: the data folder '{data}' cannot be used ({e.Message}).");
            return GameCommand.ExitFailure;
        }
        if (folderLock is null)
        {
            error.WriteLine($"error: another copy of the game is running on the data folder '{data}'; close it first, or give this one another --data-dir.");
            return GameCommand.ExitFolderInUse;
        }
        using (folderLock)
            return RunHoldingFolder(options, data, output, error, signals);
    }

    private static int RunHoldingFolder(RunOptions options, string data, TextWriter output, TextWriter error, QuitSignals signals)
    {
        string? screenshot = null;
        string? frameLog = null;
        ReportWriter? report = null;
        try
        {
            if (options.Screenshot is { } shot) screenshot = RunPaths.PrepareOutputFile("--screenshot", shot, data, ".png");
            if (options.FrameLog is { } frameFile) frameLog = RunPaths.PrepareOutputFile("--frame-log", frameFile, data);
            if (options.Report is { } path) report = ReportWriter.Open(path, output, data);
        }
        catch (RunPathException e)
        {
            error.WriteLine("error: " + e.Message);
            report?.Dispose();
            return GameCommand.ExitUsage;
        }

        var log = new Log();
        using var playerLog = PlayerLog.Open(log, data, error);
        CrashReport.Watch(playerLog);
        // Progress that could not be read or kept is the player's business, log switched on or not.
        if (!options.Log) log.NoticeIssued += text => error.WriteLine(text);
        var code = Play(options, data, screenshot, frameLog, report, log, error, signals);
        report?.Dispose();
        if (SaveSystem.UnsavedProgress is { } why)
        {
            // The report may name a level the save does not hold: the run did not end as asked.
            error.WriteLine($"error: the progress of this run could not be saved ({why}); the save file holds the last progress that could be.");
            if (code == GameCommand.ExitOk) code = GameCommand.ExitFailure;
        }
        return report?.Failure is null ? code : GameCommand.ExitFailure;
    }

    private static int Play(RunOptions options, string data, string? screenshot, string? frameLog, ReportWriter? report, Log log, TextWriter error, QuitSignals signals)
    {
        using var echo = options.Log ? new LogEcho(log, error) : null;
        var seed = options.Seed ?? Random.Shared.Next();
        var boot = new BootSettings
        {
            Seed = seed,
            DataDirectory = data,
            PlayerDriver = options.Autoplay ? AutoplayBot.Seat(options.Driver ?? DriverProfile.Expert) : null,
            Headless = options.Headless,
            Log = log,
            DeveloperMode = options.Log,
            Levels = options.Headless ? Levels(options) : null,
            SystemLanguage = SystemLanguage.FromEnvironment(WindowsLanguage.Read()),
            Playback = options.LoadedReplay,
            BugReportSource = new ProgramFacts(options.Headless ? ProgramFacts.Headless : ProgramFacts.WindowNotOpen),
        };
        return options.Headless
            ? PlayHeadless(options, boot, report, error, signals)
            : PlayInWindow(options, boot, screenshot, frameLog, report, error, signals);
    }

    private static int PlayHeadless(RunOptions options, BootSettings boot, ReportWriter? report, TextWriter error, QuitSignals signals)
    {
        var session = Start(boot, report, error);
        if (session is null) return GameCommand.ExitFailure;
        var engine = session.Engine;
        signals.OnQuit(() => engine.Dispatcher.Post(() => GameManager.QuitApplication(engine)));
        var player = session.Player;
        var started = System.Diagnostics.Stopwatch.StartNew();
        HeadlessRunner.Run(engine, options.Frames, () => (options.Levels is { } n && session.Results.ResultCount >= n) || player?.IsDone == true,
            frame =>
            {
                ThrowIfForced(options, frame);
                player?.AfterFrame(engine);
            },
            () => session.Recorder?.EndFrame(engine));
        if (player is not null && !ReplayCheck.Said(player, options.Replay!, engine.Clock.Time, started.Elapsed, error)) return GameCommand.ExitFailure;
        return signals.ExitCode ?? GameCommand.ExitOk;
    }

    private static int PlayInWindow(RunOptions options, BootSettings boot, string? screenshot, string? frameLog, ReportWriter? report, TextWriter error, QuitSignals signals)
    {
        // The level files are read on a worker while the window comes up; the game itself starts on this thread,
        // the one that drives it.
        var levels = Task.Run(() => Levels(options));
        GameSession? session = null;
        void Quit()
        {
            if (session is { } s) GameManager.QuitApplication(s.Engine);
        }
        // A signal while the window opens is kept and acted on once the game runs.
        signals.OnQuit(() => session?.Engine.Dispatcher.Post(Quit));
        using var frameWriter = frameLog is null ? null : OpenFrameLog(frameLog, error);
        var replay = options.LoadedReplay is not null ? new ReplayControl() : null;
        // A replay opens at the recorded screen's size, so the recorded presses land where they landed.
        var size = options.Window ?? (options.LoadedReplay is { } r ? ReplayScreen(r) : null);
        var code = GameWindow.Run(() =>
        {
            // The window's context is current here: its GL goes into bug reports.
            (boot.BugReportSource as ProgramFacts)?.KnowGraphics(GlFacts.Describe());
            session = Start(boot with { Levels = levels.Result }, report, error);
            if (session is null) return null;
            var engine = session.Engine;
            if (replay is not null) replay.Player = session.Player;
            if (signals.ExitCode is not null) engine.Dispatcher.Post(Quit);
            if (options.Levels is { } count)
            {
                var results = session.Results;
                // The window owns its loop; the quit is posted so it happens between frames, not inside one.
                results.ResultShown += _ =>
                {
                    if (results.ResultCount == count) engine.Dispatcher.Post(engine.Quit);
                };
            }
            return engine;
        }, new WindowSettings
        {
            Width = size?.Width ?? 1280,
            Height = size?.Height ?? 720,
            Frames = options.Frames,
            ScreenshotPath = screenshot,
            OpenScreenshot = path => RunPaths.OpenOutput(path, boot.DataDirectory!),
            Quit = Quit,
            Press = options.Press,
            PressWhen = RaceRuns,
            FrameLog = frameWriter,
            Replay = replay,
            AfterDraw = options.FaultInFrame is null ? null : (_, frame) => ThrowIfForced(options, frame + 1),
        });
        if (session is null && code == GameWindow.NoGame) return GameCommand.ExitFailure;
        if (session?.Player is { } player && !ReplayCheck.Said(player, options.Replay!, session.Engine.Clock.Time, TimeSpan.Zero, error) && code == GameCommand.ExitOk)
            code = GameCommand.ExitFailure;
        return signals.ExitCode ?? code;
    }

    /// <summary>Starts the game and hooks the report to it; null, with the reasons said, when it cannot start.</summary>
    private static GameSession? Start(BootSettings boot, ReportWriter? report, TextWriter error)
    {
        var session = GameBoot.Start(boot, out var errors);
        if (session is null)
        {
            error.WriteLine("error: the game cannot start:");
            foreach (var e in errors) error.WriteLine("  " + e);
            return null;
        }
        if (session.RefusedLevels.Count > 0)
        {
            error.WriteLine($"warning: {session.RefusedLevels.Count} problem(s) in the level files; those files are refused and the other levels play:");
            foreach (var e in session.RefusedLevels) error.WriteLine("  " + e);
        }
        var engine = session.Engine;
        if (report is not null)
        {
            session.Results.ResultShown += report.Write;
            report.Failed += message =>
            {
                error.WriteLine("error: " + message);
                engine.Dispatcher.Post(engine.Quit);
            };
        }
        return session;
    }

    private static void ThrowIfForced(RunOptions options, long frame)
    {
        if (frame == options.FaultInFrame) throw new ForcedFaultException((int)frame);
    }

    // Scripted presses are for pictures of a race (a pause panel over it): frame counts alone land anywhere in the
    // game when frames take longer on a loaded machine.
    private static bool RaceRuns() => GameManager.Instance?.GameplayStarted == true;

    // The frame log is a measuring aid: a file that cannot be written costs the run its log, not the game.
    private static StreamWriter? OpenFrameLog(string path, TextWriter error)
    {
        try
        {
            return new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false), bufferSize: 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"warning: --frame-log '{path}': cannot write the file ({e.Message}); the game runs without it.");
            return null;
        }
    }

    private static (int Width, int Height)? ReplayScreen(Game.Replays.Replay replay)
    {
        if (replay.FrameCount == 0) return null;
        var screen = replay.Frames().Read().ScreenSize;
        return ((int)screen.X, (int)screen.Y);
    }

    // Level files given on the command line, or the shipped levels.
    private static LevelSet Levels(RunOptions options) =>
        options.LevelFiles is { } files ? LevelLoader.LoadFiles(files) : LevelLoader.LoadShipped();
}
