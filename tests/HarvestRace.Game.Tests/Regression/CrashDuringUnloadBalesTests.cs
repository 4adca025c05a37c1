using HarvestRace.Game.Tests.Behaviour;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// A crash while the trolley unloads: the fail panel once counted the piles at the moment of the crash while bales
/// still on their way landed after it (it said 1 while the standing showed 3). It counts what the tub holds when it
/// shows, so the two always agree, whether late bales land or are stopped with the race.
/// </summary>
public sealed class CrashDuringUnloadBalesTests
{
    [Fact]
    public void The_fail_panel_counts_the_bales_the_tub_holds_when_it_shows()
    {
        using var scene = new LevelFlowScene(levelCount: 1, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        var level = scene.Content[0];
        var tub = level.Tubs[0];
        level.Player.trolley.PlaceGrassBale(level.Player.GetVehicleColor);
        level.Player.trolley.PlaceGrassBale(level.Player.GetVehicleColor);
        scene.Engine.RunSeconds(1.1f);
        level.Player.UnloadGrassHay(tub);
        Assert.True(scene.Engine.RunUntil(() => tub.StackCount == 1, maxFrames: 120));

        level.Player.Crashed(null);
        Assert.True(scene.Engine.RunUntil(() => scene.FailShown, maxFrames: 400));

        var piles = tub.StackCount;
        Assert.InRange(piles, 1, 2);
        var delivered = piles == 1 ? "1 bale delivered in " : piles + " bales delivered in ";
        Assert.StartsWith(delivered, scene.Hud.resultUI!.FailBalesText!.Text);
    }
}
