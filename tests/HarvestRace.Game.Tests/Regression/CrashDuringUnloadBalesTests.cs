using HarvestRace.Game.Tests.Behaviour;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// A crash while the trolley unloads: the bales already on their way still land, and the fail panel counted only
/// those in the tub at the crash (1 while the standing showed 3).
/// </summary>
public sealed class CrashDuringUnloadBalesTests
{
    [Fact]
    public void The_fail_panel_counts_the_bales_that_landed_after_the_crash()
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

        Assert.Equal(2, tub.StackCount);
        Assert.StartsWith("2 bales delivered in ", scene.Hud.resultUI!.FailBalesText!.Text);
    }
}
