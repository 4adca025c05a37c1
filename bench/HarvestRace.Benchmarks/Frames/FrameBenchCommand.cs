using System.Diagnostics;
using System.Globalization;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks.Frames;

/// <summary>
/// `frames [--frames N] [--levels A-B] [--seed S] [--program PATH] [--keep DIR]`: plays each shipped level in the real
/// program's window with the bot (one process per level, started on that level through its save file) and
/// prints one row per level: work time per frame (the frame without the pause that keeps 60 a second) after
/// the level's first second, and the share of each part of it. `--keep` copies each level's frame log there.
/// Needs a display: run it under xvfb-run.
/// </summary>
public sealed record FrameBenchSettings(int Frames, int First, int Last, int Seed, string? Program, string? Keep);

public static class FrameBenchCommand
{
    public static int Run(FrameBenchSettings settings)
    {
        var (frames, first, last, seed) = (settings.Frames, settings.First, settings.Last, settings.Seed);
        var program = settings.Program ?? DefaultProgram();
        var keep = settings.Keep;
        if (keep is not null) Directory.CreateDirectory(keep);
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine("frames: no program to run; build src/HarvestRace.Desktop in Release or give --program PATH (the .dll or the published executable).");
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frames: no display; run under xvfb-run -s \"-screen 0 1280x720x24\".");
            return 2;
        }

        Console.WriteLine($"frames: {program}, {frames} frames per level after its first second, seed {seed}, load {Load()}");
        Console.WriteLine(LevelFigures.Header);
        var failed = false;
        for (var level = first; level <= last; level++)
        {
            var figures = RunLevel(program, level, frames, seed, keep);
            if (figures is null) failed = true;
            else Console.WriteLine(figures.Row());
        }
        Console.WriteLine($"load after: {Load()}");
        return failed ? 1 : 0;
    }

    private static LevelFigures? RunLevel(string program, int level, int frames, int seed, string? keep)
    {
        var folder = Directory.CreateTempSubdirectory("hr-frames-").FullName;
        try
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            GameShell.StartRun(new Engine(dataFolder: data));
            SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level });
            GameShell.EndRun();
            var log = Path.Combine(folder, "frames.csv");
            // The menu and the level's first second come before the counted frames; a short race that ends
            // sooner is counted as far as it went.
            string[] options = ["--autoplay", "--levels", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data, "--frames", (frames + 240).ToString(CultureInfo.InvariantCulture), "--frame-log", log];
            var start = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? new ProcessStartInfo("dotnet") { ArgumentList = { program } }
                : new ProcessStartInfo(program);
            foreach (var o in options) start.ArgumentList.Add(o);
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(10))) process.Kill(entireProcessTree: true);
            if (process.ExitCode != 0 || !File.Exists(log))
            {
                Console.WriteLine($"level {level}: the program exited with {process.ExitCode}: {error.Result.Trim()}");
                return null;
            }
            if (keep is not null) File.Copy(log, Path.Combine(keep, $"level{level}.csv"), overwrite: true);
            return LevelFigures.From(level, File.ReadLines(log), frames);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string? DefaultProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HarvestRace.slnx")))
                return Path.Combine(dir.FullName, "src", "HarvestRace.Desktop", "bin", "Release", "net10.0", "HarvestRace.Desktop.dll");
        return null;
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

}
