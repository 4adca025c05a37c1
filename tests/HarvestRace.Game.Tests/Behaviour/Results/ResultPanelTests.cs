/*
 * Plays races in a scripted scene and checks the result panel against LevelController.LastRace and
 * the stored records. WinAfter parks the player, waits a given time and then wins by unloading, so
 * the wait sets how long the race lasts. The win test races the same level twice to get a new best
 * and then a slower time, while the loss test checks that nothing is recorded. Reloaded reads the
 * records file afresh, so what is on disk can be compared with what the manager holds in memory.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Tests.Behaviour.Results;

/// <summary>The result panel after real races: time, bales, the level's best and new best, stars; and the records file behind it.</summary>
public sealed class ResultPanelTests
{
    /// <summary>
    /// The race lasts longer than the given seconds, because the unloading takes time too: a wait
    /// of 2 is expected to give 2.5 to 3.5.
    /// </summary>
    private static void WinAfter(LevelFlowScene scene, float seconds)
    {
        // Standing still, so nothing but the wait happens before the win.
        scene.Content[0].Player.vehicleProperty.moveSpeed = 0f;
        scene.Engine.RunSeconds(seconds);
        scene.WinByUnloading();
        Assert.True(scene.Engine.RunUntil(() => scene.WinShown, maxFrames: 60 * 30), "the win panel never showed");
    }

    [Fact]
    public void A_win_shows_its_time_stars_bales_and_a_new_best_and_a_slower_win_shows_the_best_to_beat()
    {
        using var scene = new LevelFlowScene(levelCount: 1, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        var started = scene.Engine.Clock.Time;
        WinAfter(scene, 2f);
        var result = scene.Hud.resultUI!;
        var race = LevelController.LastRace!;

        // From the start of play to the bale that filled the tub.
        Assert.InRange(race.Seconds, 2.5, 3.5);
        Assert.Equal((1, true, 3, true), (race.Level, race.Win, race.Bales, race.IsNewBest));
        Assert.Equal(StarRating.For(1, race.Seconds), race.Stars);
        Assert.Equal("Time " + RaceTimeText.Of(race.Seconds), result.TimeText!.Text);
        Assert.Equal("New best time!", result.BestText!.Text);
        Assert.Equal("3 bales delivered", result.BalesText!.Text);
        Assert.Equal("300", result.scoreText!.Text);
        Assert.Equal(race.Stars, result.StarIcons.Count(s => s.Color == ResultUI.StarLit));
        Assert.True(started < scene.Engine.Clock.Time);
        Assert.Equal(new LevelRecord(race.Seconds, race.Stars), GameManager.Instance!.Records.Of(1));
        // The file keeps seconds to three decimals while the record in memory keeps the full
        // value, so only this comparison rounds.
        Assert.Equal(new LevelRecord(Math.Round(race.Seconds, 3), race.Stars), Reloaded(scene).Of(1));

        // A slower try of the same level: the earlier best stands.
        LevelController.RestartLevel();
        // A restart goes straight into play, with no further start step before the second race.
        Assert.True(scene.Manager.GameplayStarted);
        // Waiting 5 seconds instead of 2 makes this race about 3 seconds slower, well clear of a
        // tie.
        WinAfter(scene, 5f);
        var slower = LevelController.LastRace!;
        Assert.False(slower.IsNewBest);
        Assert.Equal(race.Seconds, slower.BestSeconds);
        Assert.Equal("Best " + RaceTimeText.Of(race.Seconds), result.BestText.Text);
    }

    [Fact]
    public void A_loss_shows_the_bales_and_time_and_the_best_to_beat_and_records_nothing()
    {
        using var scene = new LevelFlowScene(levelCount: 1, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        scene.Engine.RunSeconds(1f);
        scene.Content[0].Player.Crashed(null);
        Assert.True(scene.Engine.RunUntil(() => scene.FailShown, maxFrames: 400));

        var result = scene.Hud.resultUI!;
        // Only the start is compared, since the time that follows depends on the run.
        Assert.StartsWith("0 bales delivered in ", result.FailBalesText!.Text);
        Assert.Equal("No best time yet", result.FailBestText!.Text);
        Assert.Equal(0, LevelController.LastRace!.Stars);
        Assert.Empty(GameManager.Instance!.Records.Levels);
        // A loss must not even create the file, which is stricter than leaving it without levels.
        Assert.False(File.Exists(RecordsPath(scene)));
        Assert.Contains("LoseSting", scene.Played);
    }

    /// <summary>
    /// Rounding to a tenth comes before the choice of format: 59.96 becomes 60.0 and so reads
    /// "1:00.0", not "60.0 s". Minutes run on past an hour (3725 = 62 × 60 + 5), and negative or
    /// NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.0 s")]
    [InlineData(9.96, "10.0 s")]
    [InlineData(42.34, "42.3 s")]
    [InlineData(59.96, "1:00.0")]
    [InlineData(65.3, "1:05.3")]
    [InlineData(3725.0, "62:05.0")]
    [InlineData(-3.0, "0.0 s")]
    [InlineData(double.NaN, "0.0 s")]
    public void Times_read_as_seconds_then_minutes(double seconds, string text) => Assert.Equal(text, RaceTimeText.Of(seconds));

    private static string RecordsPath(LevelFlowScene scene) => Path.Combine(scene.Engine.DataFolder.Path, RecordsFile.FileName);

    /// <summary>
    /// Goes round the manager's copy by loading with a new RecordsFile on the same folder.
    /// </summary>
    private static LevelRecords Reloaded(LevelFlowScene scene) => new RecordsFile(scene.Engine.DataFolder.Path, scene.Engine.Log).Load();
}
