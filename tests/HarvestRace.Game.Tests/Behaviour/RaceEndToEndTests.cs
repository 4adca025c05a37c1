/*
 * Plays complete races through RaceRun, which boots the game with chosen levels and a saved level,
 * and checks what the player sees and what is saved. With autoplay a bot starts, retries and
 * continues by itself; without it the test presses the HUD buttons. The tests follow one race from
 * its deciding frame through the wait to the result panel, and on to the retry or the next scene.
 * Saved levels count from 1 while LevelController.currentLevelIndex counts from 0.
 */
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>Whole levels through the real game scene built from level files, driven only through the HUD and the joystick.</summary>
public class RaceEndToEndTests
{
    // The player starts penned in by fatal ditches: its sensors turn it from one to the next until it touches one.
    private const string RockAhead = """
        {
          "name": "Rock Ahead", "maxGrassHay": 3, "groundSize": [60, 60],
          "player": { "color": "Blue", "position": [0, -14], "heading": 0 },
          "rivals": [ { "color": "Red", "position": [22, -20], "respawnPoints": [[22, -20]] } ],
          "tubs": [ { "color": "Blue", "position": [-15, -25], "cow": true }, { "color": "Red", "position": [22, -25] } ],
          "columns": [ { "fields": [ { "color": "Red", "position": [20, 15], "size": [10, 10] }, { "color": "Blue", "position": [-20, 15], "size": [10, 10] } ] } ],
          "obstacles": [
            { "kind": "ditch", "position": [0, -8], "size": [14, 0.5, 2], "fatal": true },
            { "kind": "ditch", "position": [0, -20], "size": [14, 0.5, 2], "fatal": true },
            { "kind": "ditch", "position": [-6, -14], "size": [2, 0.5, 14], "fatal": true },
            { "kind": "ditch", "position": [6, -14], "size": [2, 0.5, 14], "fatal": true }
          ],
          "beginClip": [
            { "time": 0, "position": [0, 30, 30], "lookAt": [0, 0, 0] },
            { "time": 1, "position": [0, 16, -28], "lookAt": [0, 0, -14] }
          ],
          "levelComplete": { "vantage": [-5, 9, -29], "focus": "cow" }
        }
        """;

    /// <summary>
    /// Loads the level files again on each access.
    /// </summary>
    private static IReadOnlyList<LevelDefinition> Shipped => LevelLoader.LoadShipped().Levels;

    [Fact]
    public void A_won_level_saves_progress_then_the_cow_eats_and_the_win_panel_shows_the_score()
    {
        using var run = new RaceRun(autoplay: true);
        // The bot retries a lost attempt by itself; watch for the moment the player's tub fills.
        Assert.True(run.Until(() => run.Playing, 30));
        // A lost attempt also ends play, so the full tub has to be checked as well to tell a win
        // from a loss.
        Assert.True(run.Until(() => !run.Playing && run.Level.UnloadAreas[0].StackCount == run.Level.MaxGrassHay, 600), "level 1 was never won");
        // Taken at the moment of the win, when this race's result is not yet counted. Lost
        // attempts before it are already in the number, so the wait below looks for exactly one
        // more.
        var attemptsBefore = run.Session.Results.ResultCount;
        // Progress is saved at the win itself, before the result panel is up, so quitting during
        // the cow's meal would not lose it.
        Assert.Equal(2, run.SavedLevel);
        Assert.False(run.Hud.resultUI!.Owner.IsLive);

        var tub = run.Level.UnloadAreas[0];
        var cow = tub.Owner.FindInChildren<CowScript>()!.Owner.Get<AnimationController>()!;
        var jumped = false;
        var frames = 0;
        Assert.True(run.Engine.RunUntil(() =>
        {
            frames++;
            // The jump is over long before the result arrives, so it is sampled each frame and
            // remembered.
            jumped |= cow.GetInt(AnimationController.ParameterId("animPara")) == 1;
            return run.Session.Results.ResultCount == attemptsBefore + 1;
        }, maxFrames: 60 * 20));
        Assert.True(jumped, "the cow never jumped");
        var piles = new List<SceneObject>();
        // The piles are the grandchildren of the tub: it has children named Piles, and each child
        // of those is one pile. After the meal the three of them are switched off.
        foreach (var child in tub.Owner.Transform.Children) if (child.SceneObject.Name == "Piles") piles.AddRange(child.Children.Select(c => c.SceneObject));
        Assert.Equal(3, piles.Count);
        Assert.All(piles, p => Assert.False(p.IsOn));
        // Jump 1 s, a second's pause, 0.7 s a pile, then the 2 s wait.
        Assert.InRange(frames / 60f, 1 + 1 + 3 * 0.7f + 2 - 0.1f, 1 + 1 + 3 * 0.7f + 2 + 0.6f);

        var result = run.Hud.resultUI;
        Assert.True(result.winPanel!.IsLive);
        Assert.False(result.failPanel!.IsLive);
        Assert.Equal("300", result.scoreText!.Text);
        var reported = run.Session.Results.LastResult!;
        // Frames, SimSeconds, TimeSeconds and Stars are copied from the reported result, so this
        // comparison only tests the fixed values: level 1, a win, and the closing 3, 2 and 1. The
        // copied ones are checked separately below.
        Assert.Equal(new LevelResult(1, true, reported.Frames, reported.SimSeconds, 3, 2, 1) { TimeSeconds = reported.TimeSeconds, Stars = reported.Stars }, reported);
        // The race time ends at the win; the panel comes after the cow has eaten and the 2 s wait.
        Assert.InRange(reported.TimeSeconds!.Value, 1, reported.SimSeconds - (1 + 1 + 3 * 0.7 + 2) + 0.1);
        Assert.Equal(StarRating.For(1, reported.TimeSeconds.Value), reported.Stars);
        // The simulation runs at 60 frames a second, so the two ways of measuring the race must
        // agree to two decimals.
        Assert.Equal(reported.Frames / 60.0, reported.SimSeconds, 2);
    }

    [Fact]
    public void A_crash_shows_the_fail_panel_two_seconds_later_and_retry_plays_the_same_level_at_once()
    {
        using var run = new RaceRun(autoplay: false, levels: RaceRun.Levels(RockAhead));
        run.Start();
        Assert.True(run.Until(() => !run.Playing, 10), "the harvester got out of the pen");
        Assert.False(run.Level.playerController!.IsAlive);
        // The log line shows that a ditch ended the race and not some other obstacle.
        Assert.Contains(run.LogLines, l => l.Text.Contains("Collided with :</color>ditch ", StringComparison.Ordinal));

        var frames = 0;
        // The count rises only while the panel is hidden. Past 300 frames the condition also turns
        // true, so a panel that never comes is caught by the range check below.
        Assert.True(run.Engine.RunUntil(() => run.Hud.resultUI!.failPanel!.IsLive || ++frames > 300));
        // 2 s of game time, of which the crash's slow-down stretches its first moment.
        var expected = 120 + CrashFeedback.SlowSeconds * 60 * (1 - CrashFeedback.SlowTimeScale);
        // Slowed time covers only SlowTimeScale of each real second, and the rest has to be made
        // up in extra frames. A slow-down of 0.5 s at scale 0.2, for example, would add 0.5 * 60 *
        // 0.8 = 24 frames to the 120.
        Assert.InRange(frames, expected - 2, expected + 2);
        Assert.False(run.Hud.resultUI!.winPanel!.IsLive);
        Assert.Equal(1, run.SavedLevel);
        Assert.Equal((1, false, 0, 1), (run.Session.Results.LastResult!.Level, run.Session.Results.LastResult.Win, run.Session.Results.LastResult.PlayerBales, run.Session.Results.LastResult.UnlockedLevelAfter));

        run.Click("RetryBtn");
        Assert.True(run.Playing);
        // Retry skips the tutorial and goes straight into play, unlike the first start of the
        // level.
        Assert.False(run.Hud.IsTutorialVisible);
        Assert.False(run.Hud.resultUI.Owner.IsLive);
        Assert.Equal(0, LevelController.currentLevelIndex);
        Assert.True(run.Level.playerController.IsAlive);
        // Nobody steers, so the harvester runs into the pen again; this proves that the retried
        // race really simulates.
        Assert.True(run.Until(() => !run.Playing, 10), "the retried level did not play");
    }

    [Fact]
    public void Continue_after_the_last_level_saves_level_1_and_reloads_the_game_scene()
    {
        // With a set of two levels, saved level 2 is the last one, and continuing has to wrap
        // round to the first.
        var two = new LevelSet([Shipped[0], Shipped[1]], []);
        using var run = new RaceRun(autoplay: true, levels: two, savedLevel: 2);
        Assert.True(run.Until(() => run.Playing, 30));
        Assert.Equal(1, LevelController.currentLevelIndex);
        var firstScene = run.Engine.Scenes.Active;
        // The bot retries a lost level until it wins, then presses continue.
        Assert.True(run.Until(() => run.Session.Results.LastResult is { Win: true }, 600), "level 2 was never won");
        // Winning the last level leaves the saved level at 2; it goes back to 1 only on continue.
        Assert.Equal(2, run.SavedLevel);
        // Compared by reference, because the reloaded scene has the same name as the old one.
        Assert.True(run.Until(() => run.Engine.Scenes.Active != firstScene, 10), "the game scene was not reloaded");
        Assert.Equal(1, run.SavedLevel);
        Assert.True(run.Until(() => run.Hud.IsTutorialVisible || run.Playing, 30));
        Assert.Equal(0, LevelController.currentLevelIndex);
        Assert.Equal(GameBootScene, run.Engine.Scenes.Active.Name);
    }

    private const string GameBootScene = "GameScene";
}
