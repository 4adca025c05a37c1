using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Tests.Support;

/// <summary>Races recorded on the real loop and their replays played back on it, each in a data folder of its own.</summary>
internal static class ReplayRuns
{
    public const int MaxFrames = 60 * 60 * 10;

    public sealed record Played(List<LevelResult> Results, ReplayPlayer Player, ulong FinalHash);

    /// <summary>The bot's first race from a fresh start on <paramref name="level"/>, and the last-race replay the game kept of it.</summary>
    public static (Replay Replay, LevelResult Result, ulong FinalHash) RecordFirstRace(int level, int seed)
    {
        using var race = new RaceRun(autoplay: true, seed: seed, savedLevel: level);
        LevelResult? result = null;
        race.Session.Results.ResultShown += r => result ??= r;
        Assert.True(race.Engine.RunUntil(() => result is not null, MaxFrames), $"level {level} seed {seed}: no result");
        // The replay is taken once the result's frame is over: before the next one begins.
        race.Session.Recorder!.EndFrame(race.Engine);
        var final = RaceStateHash.Of(race.Engine);
        var replay = ReplayFile.Read(Path.Combine(race.DataDir, ReplayKeeper.FolderName, ReplayKeeper.LastRaceName));
        return (replay, result!, final);
    }

    /// <summary>Plays <paramref name="replay"/> to its end (or its first differing hash) in a fresh folder, headless.</summary>
    public static Played Play(Replay replay)
    {
        var folder = ScratchEngine.Folder();
        var session = GameBoot.Start(new BootSettings { DataDirectory = folder, Playback = replay }, out var errors);
        Assert.Empty(errors);
        try
        {
            var engine = session!.Engine;
            var results = new List<LevelResult>();
            session.Results.ResultShown += results.Add;
            var player = session.Player!;
            while (!player.IsDone && !engine.HasQuit)
            {
                engine.Frame(World.Scenes.Engine.HeadlessFrameTime);
                player.AfterFrame(engine);
            }
            return new Played(results, player, RaceStateHash.Of(engine));
        }
        finally
        {
            if (session is { Engine.HasQuit: false }) session.Engine.Quit();
            GameShell.EndRun();
        }
    }
}
