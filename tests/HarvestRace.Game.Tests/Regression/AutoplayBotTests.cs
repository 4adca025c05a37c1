using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>The bot keeps to the farm: once through the boundary fence, its own sensors never let it back in.</summary>
public class AutoplayBotTests
{
    // Seed 1 used to leave the farm in its 33rd race (a rival close behind pushed it through the fence) and
    // drive off for half an hour; the 40 races take a few seconds headless.
    [Fact]
    public void The_player_harvester_stays_on_the_farm_through_forty_races()
    {
        using var run = new RaceRun(autoplay: true, seed: 1);
        var outside = 0;
        var worst = 0f;
        var frames = 0L;
        while (run.Session.Results.ResultCount < 40 && frames++ < 60L * 60 * 60 * 2)
        {
            run.Engine.Frame(Engine.HeadlessFrameTime);
            if (!run.Playing || LevelController.CurrentLevelEngine is not { playerController: { IsAlive: true } player } level) continue;
            var ground = level.Owner.Transform.Children.First(c => c.SceneObject.Layer == ContentLayers.Ground);
            var size = ground.SceneObject.Get<BoxCollider>()!.Size;
            var p = player.vehicle.Transform.Position - ground.Position;
            var beyond = MathF.Max(MathF.Abs(p.X) - size.X / 2f, MathF.Abs(p.Z) - size.Z / 2f);
            if (beyond > 0f) outside++;
            worst = MathF.Max(worst, beyond);
        }
        Assert.Equal(40, run.Session.Results.ResultCount);
        Assert.True(outside == 0, $"the player's harvester was off the farm for {outside} frames, up to {worst:F1} beyond its edge");
    }
}
