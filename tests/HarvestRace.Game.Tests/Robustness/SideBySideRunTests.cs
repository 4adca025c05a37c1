using HarvestRace.Game.Analytics;
using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// Two seeded games played at the same time on two threads of one process: each keeps its own log, data folder,
/// preferences and rule state, and plays exactly as it does alone.
/// </summary>
public sealed class SideBySideRunTests
{
    private const int Results = 2;
    private const int MaxFrames = 60 * 300;

    private sealed record Outcome(
        List<LevelResult> Results, List<ulong> Hashes, ulong Final, List<string> Log, int SavedLevel, string SaveFolder, int Probe);

    [Fact]
    public void Two_games_on_two_threads_play_as_each_does_alone_and_share_nothing()
    {
        Outcome[] alone = [Play(1), Play(2)];

        var together = new Outcome[2];
        var faults = new Exception?[2];
        using var bothBuilt = new Barrier(2);
        using var bothWrote = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try { together[i] = Play(i + 1, bothBuilt, bothWrote); }
            catch (Exception e)
            {
                faults[i] = e;
                bothBuilt.RemoveParticipant();
                bothWrote.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal([null, null], faults);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(alone[i].Results, together[i].Results);
            Assert.Equal(alone[i].Hashes, together[i].Hashes);
            Assert.Equal(alone[i].Final, together[i].Final);
            Assert.Equal(alone[i].Log, together[i].Log);
            Assert.Equal(alone[i].SavedLevel, together[i].SavedLevel);
            // Each read back its own value from its own file, though the other wrote the same key meanwhile.
            Assert.Equal(i + 1, together[i].Probe);
        }
        Assert.NotEqual(alone[0].Final, alone[1].Final); // two different races, so a mix-up would show
        Assert.NotEqual(together[0].SaveFolder, together[1].SaveFolder);
    }

    /// <summary>
    /// Plays the seeded game headless with the bot until <see cref="Results"/> level results, hashing the state
    /// every 600 frames; then stores a preference and reads it back from the file after the other run stored its own.
    /// </summary>
    private static Outcome Play(int seed, Barrier? bothBuilt = null, Barrier? bothWrote = null)
    {
        using var race = new RaceRun(autoplay: true, seed: seed);
        bothBuilt?.SignalAndWait();
        var engine = race.Engine;
        var results = new List<LevelResult>();
        race.Session.Results.ResultShown += results.Add;
        var hashes = new List<ulong>();
        for (var frame = 1; frame <= MaxFrames && results.Count < Results; frame++)
        {
            engine.Frame(Engine.HeadlessFrameTime);
            if (frame % 600 == 0) hashes.Add(RaceStateHash.Of(engine));
        }
        Assert.DoesNotContain(race.LogLines, l => l.Level == LogLevel.Error);
        // Whether the social client started within its wait depends on the machine's load, not on the race.
        var log = race.LogLines.Select(l => l.Text).Where(t => t != AnalyticsSetup.StillStartingWarning).ToList();
        var final = RaceStateHash.Of(engine, drawRandom: true);

        engine.Preferences.SetInt("Probe", seed);
        bothWrote?.SignalAndWait();
        engine.Preferences.Reload();
        var probe = engine.Preferences.GetInt("Probe");
        return new Outcome(results, hashes, final, log, race.SavedLevel, race.DataDir, probe);
    }
}
