/*
 * Checks what the player's standing row and the trolley hint show as harvest units turn into bales
 * at 180 units each. Most tests take a scripted scene from Running, feed the player or the tub
 * directly, and run a frame before reading the HUD. One test instead drives an autoplayed race and
 * compares the bar with the player's units on every frame. The caller of Running owns the scene
 * and must dispose it.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour.Results;

/// <summary>Under the player's standing: the bar toward the next bale, the trolley's count, the "+1" pops and the first-bales hint.</summary>
public sealed class BaleProgressTests
{
    /// <summary>
    /// Starts level 1 and runs one frame before looking up the standing. Single throws unless
    /// exactly one shown row has a Player.
    /// </summary>
    private static (LevelFlowScene Scene, RaceStandingUI.StandingRow Player) Running()
    {
        var scene = new LevelFlowScene(levelCount: 1, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        scene.Engine.RunFrames(1);
        var standing = scene.Hud.Owner.FindInChildren<RaceStandingUI>()!;
        return (scene, standing.Shown.Single(r => r.Player is not null));
    }

    /// <summary>
    /// Units past a full bale carry over: 200 gives one bale and 20/180 on the bar, while
    /// 100+100+100+60 = 360 gives two bales and an empty bar.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 0f, 0)]
    [InlineData(new[] { 90 }, 0.5f, 0)]
    [InlineData(new[] { 179 }, 179f / 180f, 0)]
    [InlineData(new[] { 179, 1 }, 0f, 1)]
    [InlineData(new[] { 200 }, 20f / 180f, 1)]
    [InlineData(new[] { 100, 100, 100, 60 }, 0f, 2)]
    public void The_bar_fills_with_harvest_units_toward_the_next_bale_and_the_trolley_counts_the_bales(int[] harvests, float fill, int bales)
    {
        var (scene, row) = Running();
        using var _ = scene;
        var player = scene.Content[0].Player;

        // All harvests land before the single frame below, so the row has to show their sum and
        // not only the last one.
        foreach (var units in harvests) player.SetHarvestValue(units);
        scene.Engine.RunFrames(1);

        Assert.Equal(fill, row.NextBale!.Value, 5);
        Assert.Equal(bales.ToString(System.Globalization.CultureInfo.InvariantCulture), row.TrolleyCount.Text);
        Assert.Equal(bales > 0, row.BalePop!.IsPopping);
    }

    [Fact]
    public void While_the_harvester_mows_on_the_real_loop_the_bar_is_its_harvest_units_over_180_every_frame()
    {
        using var run = new RaceRun(autoplay: true);
        Assert.True(run.Until(() => run.Playing, 30));
        var row = run.Hud.Owner.FindInChildren<RaceStandingUI>()!.Shown.Single(r => r.Player is not null);
        var player = run.Level.playerController!;
        var seenHalf = false;
        var balesSeen = 0;
        // The condition runs as the engine advances, so the assertion inside it checks the bar
        // throughout the race and not just at its end.
        Assert.True(run.Engine.RunUntil(() =>
        {
            Assert.Equal(player.CollectedGrass / 180f, row.NextBale!.Value, 5);
            // Without this a bar stuck near zero, along with a player who collects little, could
            // satisfy the comparison above.
            seenHalf |= row.NextBale.Value > 0.5f;
            // Keeps the highest count seen, so a later drop in Scored cannot undo progress toward
            // the two bales.
            balesSeen = Math.Max(balesSeen, player.Scored);
            return balesSeen >= 2;
        }, maxFrames: 60 * 60), "the harvester made no two bales");
        Assert.True(seenHalf);
        Assert.Equal("2", row.TrolleyCount.Text);
    }

    [Fact]
    public void Counted_piles_pop_and_sound_higher_as_the_tub_fills()
    {
        var (scene, row) = Running();
        using var _ = scene;
        var tub = scene.Content[0].Tubs[0];
        Assert.Same(row.Tub, tub);

        var pitches = new List<float>();
        for (var i = 0; i < 2; i++)
        {
            tub.AddPileInTub();
            scene.Engine.RunFrames(1);
            Assert.True(row.TubPop!.IsPopping);
            Assert.Equal("TubCount", scene.Played[^1]);
            // The pitch is copied out as a number after each pile, before the next one sounds.
            // Single also demands exactly one output named "TubCount".
            pitches.Add(scene.Audio.Owner.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "TubCount").Get<HarvestRace.World.Audio.AudioOutput>()!.Pitch);
        }
        Assert.True(pitches[1] > pitches[0]);
        // Runs slightly past the label's own duration, after which it must have stopped popping
        // and its object must no longer be live.
        scene.Engine.RunSeconds(PopLabel.Seconds + 0.05f);
        Assert.False(row.TubPop!.IsPopping);
        Assert.False(row.TubPop.Owner.IsLive);
    }

    [Fact]
    public void The_first_bales_of_a_run_bring_the_hint_once_and_it_goes_when_they_are_unloaded()
    {
        var (scene, _) = Running();
        using var __ = scene;
        var hint = scene.Hud.Owner.FindInChildren<TrolleyHintUI>()!;
        var player = scene.Content[0].Player;
        Assert.False(hint.IsShown);

        player.SetHarvestValue(180);
        scene.Engine.RunFrames(1);
        Assert.True(hint.IsShown);

        // A trolley crash, not a delivery to a tub, is what makes the hint go here.
        player.trolley.Crashed();
        scene.Engine.RunFrames(1);
        Assert.False(hint.IsShown);

        // Once is enough for a run.
        player.SetHarvestValue(180);
        scene.Engine.RunFrames(1);
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void The_hint_goes_by_itself_while_the_bales_stay_on()
    {
        var (scene, _) = Running();
        using var __ = scene;
        var hint = scene.Hud.Owner.FindInChildren<TrolleyHintUI>()!;
        var player = scene.Content[0].Player;
        // Standing still, so it reaches no tub while the hint is up.
        player.vehicleProperty.moveSpeed = 0f;
        player.SetHarvestValue(180);
        scene.Engine.RunFrames(1);
        Assert.True(hint.IsShown);
        var frames = 0;
        // frames rises only while the hint is shown, because the right side is skipped once it is
        // hidden. The wait also ends when the count passes 1000, so the range check below is what
        // confirms the hint's duration.
        Assert.True(scene.Engine.RunUntil(() => !hint.IsShown || ++frames > 1000));
        Assert.InRange(frames, TrolleyHintUI.Seconds * 60 - 2, TrolleyHintUI.Seconds * 60 + 2);
        // The bale is still on the trolley, so the hint left because of time and not because of
        // unloading.
        Assert.Equal(1, player.Scored);
    }
}
