/*
 * Checks that racing against a recorded best run shows a ghost without touching the race.
 * BestRunOfLevel records a won race, Copy puts its replay where the game looks for a level's best
 * run, and a new RaceRun then races with that file in its data folder. Comparing the result and
 * the state hash of two races with equal seeds shows whether the ghost has any influence.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour.Replays;

/// <summary>The level's best run raced as a ghost: it follows the best run's track and changes nothing in the race.</summary>
public sealed class GhostTests
{
    [Fact]
    public void A_race_with_the_ghost_on_is_the_race_with_it_off()
    {
        var best = BestRunOfLevel(1, seed: 3);

        var on = Race(best, ghost: true, seed: 8);
        var off = Race(best, ghost: false, seed: 8);

        Assert.True(on.GhostRaced, "no ghost raced");
        Assert.False(off.GhostRaced);
        Assert.Equal(off.Result, on.Result);
        Assert.Equal(off.FinalHash, on.FinalHash);
    }

    [Fact]
    public void The_ghost_drives_where_the_best_run_drove_and_is_gone_after_the_race()
    {
        var best = BestRunOfLevel(1, seed: 3);
        Assert.True(best.Poses.Count > 100);

        using var race = new RaceRun(autoplay: true, seed: 8, savedLevel: 1, ghost: true);
        Copy(best, race.DataDir);
        Assert.True(race.Engine.RunUntil(() => race.Playing, 60 * 60));
        var racer = race.Engine.FindFirst<GhostRacer>()!;
        race.Engine.RunSeconds(5f);
        var ghost = racer.Ghost!;
        // The first recorded pose at or after 5 s, to match the five seconds just run since the
        // start of play.
        var expected = best.Poses.First(p => p.Seconds >= 5f);

        // Only X and Z are compared, so height is left out, and 1.5 units allow for the gap
        // between poses.
        Assert.InRange(System.Numerics.Vector2.Distance(new(ghost.Transform.Position.X, ghost.Transform.Position.Z), new(expected.X, expected.Z)), 0f, 1.5f);
        Assert.DoesNotContain(ghost.Components, c => c is World.Physics.Collider);
        Assert.True(race.Engine.RunUntil(() => !race.Playing, 60 * 200));
        // The ghost is removed by the frames that follow the end of play, so they have to run
        // before the check.
        race.Engine.RunFrames(2);
        Assert.Null(racer.Ghost);
    }

    [Fact]
    public void The_ghost_switch_is_kept_in_the_preferences()
    {
        using var game = new TestGame();
        Assert.True(GhostSetting.IsShown);
        GhostSetting.IsShown = false;
        game.Engine.Preferences.Reload();
        Assert.False(GhostSetting.IsShown);
        // The default passed is 1, so reading 0 proves that the value was stored and survived the
        // reload.
        Assert.Equal(0, game.Engine.Preferences.GetInt(GhostSetting.Key, 1));
    }

    private sealed record Raced(LevelResult Result, ulong FinalHash, bool GhostRaced);

    /// <summary>
    /// Both races are set up alike and differ only in the preference, which is switched off before
    /// the first frame runs here. The replay can be copied only after RaceRun exists, since that
    /// supplies the data folder.
    /// </summary>
    private static Raced Race(Replay best, bool ghost, int seed)
    {
        using var race = new RaceRun(autoplay: true, seed: seed, savedLevel: 1, ghost: true);
        Copy(best, race.DataDir);
        if (!ghost) GhostSetting.IsShown = false;
        LevelResult? result = null;
        var raced = false;
        // Keeps the first result only; the bot may go on to another race.
        race.Session.Results.ResultShown += r => result ??= r;
        var racer = race.Engine.FindFirst<GhostRacer>()!;
        Assert.True(race.Engine.RunUntil(() =>
        {
            // Remembered over the whole race, because the ghost is gone again once play has ended.
            raced |= racer.Ghost is not null;
            return result is not null;
        }, ReplayRuns.MaxFrames));
        return new Raced(result!, RaceStateHash.Of(race.Engine), raced);
    }

    private static Replay BestRunOfLevel(int level, int seed)
    {
        var (replay, result, _) = ReplayRuns.RecordFirstRace(level, seed);
        Assert.True(result.Win, "the bot lost the race meant to be the best run");
        return replay;
    }

    /// <summary>
    /// The file name comes from the replay's own level, so the ghost is found only when that level
    /// is raced.
    /// </summary>
    private static void Copy(Replay best, string dataDir) =>
        ReplayFile.Write(Path.Combine(dataDir, ReplayKeeper.FolderName, ReplayKeeper.BestName(best.Level)), best);
}
