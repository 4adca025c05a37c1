using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Tests.Behaviour.Results;

/// <summary>Stars by race time against each level's times, and a record that keeps the best of every win.</summary>
public sealed class StarsTests
{
    [Theory]
    // level, seconds, stars: three under the first time, two under the second, one for any other win.
    [InlineData(1, 5.0, 3)]
    [InlineData(1, 19.09, 3)]
    [InlineData(1, 19.1, 2)]
    [InlineData(1, 27.19, 2)]
    [InlineData(1, 27.2, 1)]
    [InlineData(1, 600.0, 1)]
    [InlineData(8, 60.7, 3)]
    [InlineData(8, 76.5, 2)]
    [InlineData(8, 76.6, 1)]
    [InlineData(0, 1.0, 1)]
    [InlineData(99, 1.0, 1)]
    public void Stars_follow_the_levels_times(int level, double seconds, int stars) =>
        Assert.Equal(stars, StarRating.For(level, seconds));

    [Fact]
    public void Every_shipped_level_has_times_and_three_stars_ask_for_more_than_two()
    {
        var count = LevelLoader.LoadShipped().Levels.Count;
        for (var level = 1; level <= count; level++)
        {
            var times = StarTimes.Of(level);
            Assert.True(times is not null, $"level {level} has no star times");
            Assert.InRange(times.Value.ThreeStars, 1, times.Value.TwoStars - 0.001);
        }
    }

    [Theory]
    // Wins in order as (seconds, stars); then the record and whether the last win set it.
    [InlineData(new[] { 30.0 }, new[] { 2 }, 30.0, 2, true)]
    [InlineData(new[] { 30.0, 40.0 }, new[] { 2, 1 }, 30.0, 2, false)]
    [InlineData(new[] { 30.0, 20.0 }, new[] { 2, 3 }, 20.0, 3, true)]
    [InlineData(new[] { 30.0, 30.0 }, new[] { 2, 2 }, 30.0, 2, false)]
    public void A_record_keeps_the_fastest_win_and_the_most_stars(double[] seconds, int[] stars, double best, int mostStars, bool lastIsNewBest)
    {
        var records = new LevelRecords();
        RecordChange change = default;
        for (var i = 0; i < seconds.Length; i++) change = records.AddWin(2, seconds[i], stars[i]);
        Assert.Equal(new LevelRecord(best, mostStars), records.Of(2));
        Assert.Equal(lastIsNewBest, change.IsNewBest);
        Assert.Null(records.Of(1));
    }
}
