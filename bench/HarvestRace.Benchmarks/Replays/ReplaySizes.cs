using System.Diagnostics;
using System.Globalization;
using HarvestRace.Autoplay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks.Replays;

/// <summary>
/// `replay-sizes [--seeds N]`: for each shipped level, the bot's first race from a fresh start with seeds 1..N,
/// recorded as the game records it; prints the replay of the median race (by length): its size, its frames, and how
/// fast it plays back headless (game seconds per wall second, the second of two playbacks, past the JIT).
/// </summary>
public static class ReplaySizes
{
    public static int Run(string[] args)
    {
        var seeds = args is ["--seeds", var n] && int.TryParse(n, CultureInfo.InvariantCulture, out var count) && count > 0 ? count : 9;
        var levels = LevelLoader.LoadShipped().Levels.Count;
        Console.WriteLine("level  median race s  frames  replay bytes  bytes/s  playback x real time");
        for (var level = 1; level <= levels; level++)
        {
            var races = Enumerable.Range(1, seeds).Select(seed => Record(level, seed)).OrderBy(r => r.Seconds).ToList();
            var (replay, seconds) = races[races.Count / 2];
            var bytes = ReplayFile.ToBytes(replay).Length;
            Play(replay);
            var watch = Stopwatch.StartNew();
            var played = Play(replay);
            var speed = played / watch.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {seconds,13:F1}  {replay.FrameCount,6}  {bytes,12}  {bytes / seconds,7:F0}  {speed,20:F0}"));
        }
        return 0;
    }

    /// <summary>A fresh boot at the level, the bot racing, up to the first result; the replay as the game would keep it.</summary>
    private static (Replay Replay, double Seconds) Record(int level, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("hr-replay-sizes-").FullName;
        try
        {
            GameShell.StartRun(new Engine(folder));
            SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level });
            GameShell.EndRun();
            var session = GameBoot.Start(new BootSettings
            {
                Seed = seed,
                DataDirectory = folder,
                PlayerDriver = AutoplayBot.Seat(DriverProfile.Expert),
                Headless = true,
                KeepsReplays = false,
            }, out _) ?? throw new InvalidOperationException("the game cannot start");
            try
            {
                var engine = session.Engine;
                if (!engine.RunUntil(() => session.Results.ResultCount > 0, 60 * 60 * 20)) throw new InvalidOperationException($"level {level} seed {seed}: no result");
                Replay? replay = null;
                var result = session.Results.LastResult!;
                session.Recorder!.TakeAfterFrame(new ReplayRace(level, (int)(engine.Clock.FrameCount - result.Frames), result.TimeSeconds), r => replay = r);
                session.Recorder.EndFrame(engine);
                return (replay!, result.SimSeconds);
            }
            finally
            {
                session.Engine.Quit();
                GameShell.EndRun();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Plays the replay headless to its end; returns the game seconds it played.</summary>
    private static double Play(Replay replay)
    {
        var folder = Directory.CreateTempSubdirectory("hr-replay-play-").FullName;
        try
        {
            var session = GameBoot.Start(new BootSettings { DataDirectory = folder, Playback = replay }, out _) ?? throw new InvalidOperationException("the game cannot start");
            try
            {
                var engine = session.Engine;
                var player = session.Player!;
                while (!player.IsDone)
                {
                    engine.Frame(Engine.HeadlessFrameTime);
                    player.AfterFrame(engine);
                }
                if (player.Mismatch is { } why) throw new InvalidOperationException(why);
                return engine.Clock.Time;
            }
            finally
            {
                session.Engine.Quit();
                GameShell.EndRun();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
