using HarvestRace.Autoplay;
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
        ReportWriter? report = null;
        try
        {
            if (options.DataDirectory is { } dir) dataDirectory = RunPaths.PrepareDataDirectory(dir);
            var data = dataDirectory ?? DataFolder.DefaultPath;
            if (options.Screenshot is { } shot) screenshot = RunPaths.PrepareOutputFile("--screenshot", shot, data, ".png");
            if (options.Report is { } path) report = ReportWriter.Open(path, output, data);
        }
        catch (RunPathException e)
        {
            error.WriteLine("error: " + e.Message);
            report?.Dispose();
            return GameCommand.ExitUsage;
        }

        using var reportScope = report;
        var log = new Log();
        using var echo = options.Log ? new LogEcho(log, error) : null;
        var seed = options.Seed ?? Random.Shared.Next();
        var session = GameBoot.Start(new BootSettings
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            PlayerDriver = options.Autoplay ? AutoplayBot.Create : null,
            Headless = options.Headless,
            Log = log,
            DeveloperMode = options.Log,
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
        return GameWindow.Run(session.Engine, new WindowSettings { Frames = options.Frames, ScreenshotPath = screenshot, Press = options.Press });
    }
}
