using HarvestRace.Autoplay;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour.Autoplay;

/// <summary>The bot's two profiles on the real game: the same seeded races, driven by the expert and by the novice.</summary>
public sealed class DriverProfileTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_novice_is_slower_to_fill_its_tub_than_the_expert_on_the_same_races(int level)
    {
        var seeds = Enumerable.Range(1, 5).ToArray();
        var expert = seeds.Select(s => Race(level, s, DriverProfile.Expert)).ToList();
        var novice = seeds.Select(s => Race(level, s, DriverProfile.Novice)).ToList();

        // Won races only: a lost race ends whenever a rival fills its tub.
        var expertTime = expert.Where(r => r.Win).Select(r => r.Seconds).DefaultIfEmpty(double.PositiveInfinity).Average();
        var noviceTime = novice.Where(r => r.Win).Select(r => r.Seconds).DefaultIfEmpty(double.PositiveInfinity).Average();
        Assert.True(expert.Count(r => r.Win) >= novice.Count(r => r.Win), $"the novice won more: {novice.Count(r => r.Win)} to {expert.Count(r => r.Win)}");
        Assert.True(noviceTime > expertTime * 1.1, $"the novice's wins took {noviceTime:F1} s on average, the expert's {expertTime:F1} s");
    }

    [Fact]
    public void A_profile_changes_only_the_bots_driving_the_game_draws_the_same_at_the_start()
    {
        // The bot's noise has its own stream: up to the start of the race, both runs draw the same from the game's.
        Assert.Equal(DrawsAtStart(DriverProfile.Expert), DrawsAtStart(DriverProfile.Novice));
    }

    private static long DrawsAtStart(DriverProfile driver)
    {
        using var run = new RaceRun(autoplay: true, seed: 7, driver: driver);
        Assert.True(run.Until(() => run.Playing, 30));
        run.Engine.RunFrames(30);
        return run.Engine.Random.Draws;
    }

    private static (bool Win, double Seconds) Race(int level, int seed, DriverProfile driver)
    {
        using var run = new RaceRun(autoplay: true, seed: seed, savedLevel: level, driver: driver);
        Assert.True(run.Until(() => run.Session.Results.ResultCount > 0, 900), $"level {level} seed {seed} ({driver.Name}) never ended");
        var result = run.Session.Results.LastResult!;
        return (result.Win, result.SimSeconds);
    }
}
