using HarvestRace.Desktop.Window;
using HarvestRace.Game.Content;
using HarvestRace.World;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>Runs the game the options describe: checks the paths, starts the game, then the headless loop or the window.</summary>
internal static class GameRun
{
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        string? dataDirectory = null;
        string? screenshot = null;
        string? frameLog = null;
        ReportWriter? report = null;
        try
        {
            if (options.DataDirectory is { } dir) dataDirectory = RunPaths.PrepareDataDirectory(dir);
            var data = dataDirectory ?? DataFolder.Path;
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

        using var reportScope = report;
        using var echo = options.Log ? new LogEcho(error) : null;
        var seed = options.Seed ?? Random.Shared.Next();
        var session = GameBoot.Start(new BootSettings
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            Autoplay = options.Autoplay,
            Headless = options.Headless,
        }, out var errors);
        if (session is null)
        {
            error.WriteLine("error: the game cannot start:");
            foreach (var e in errors) error.WriteLine("  " + e);
            return GameCommand.ExitFailure;
        }

        if (report is not null) session.Results.ResultShown += report.Write;
        if (options.Headless)
        {
            HeadlessRunner.Run(session.Engine, options.Frames, () => options.Levels is { } n && session.Results.ResultCount >= n);
            return GameCommand.ExitOk;
        }
        if (options.Levels is { } levels)
        {
            // The window owns its loop; the quit is posted so it happens between frames, not inside one.
            session.Results.ResultShown += _ =>
            {
                if (session.Results.ResultCount == levels) session.Engine.Dispatcher.Post(session.Engine.Quit);
            };
        }
        using var frameWriter = frameLog is null ? null : OpenFrameLog(frameLog, error);
        return GameWindow.Run(session.Engine, new WindowSettings { Frames = options.Frames, ScreenshotPath = screenshot, FrameLog = frameWriter });
    }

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
}
