using System.Numerics;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// Respawn places are marked on the ground. A rival put back there rode at ground level, its mowing ray started
/// on the ground's surface and found nothing: it kept adding harvest units and bales without cutting a blade.
/// </summary>
public sealed class RespawnedRivalMowsTests
{
    [Fact]
    public void A_respawned_rival_rides_at_its_height_and_cuts_grass_within_ten_seconds()
    {
        using var farm = new Farm();
        farm.Ground();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.AI, Vector3.Zero);
        var ai = (AIVehicleController)rig.Controller;
        var field = farm.Field(VehicleColor.Red, new Vector3(0, 0, 30), new Vector2(10, 10));
        ai.targetGrassList = [field];
        var level = farm.Level(null);
        var place = new SceneObject(farm.Engine, "Respawn place");
        place.Transform.Position = new Vector3(0, 0, 12);
        level.respawnPoints = [new RespawnPoint(ai, place)];
        var ridingHeight = rig.BodyTransform.Position.Y;
        var rock = farm.Wall("Ditch", new Vector3(0, 1, 3.5f), new Vector3(3, 2, 1), layer: 0, tag: "Respawn");
        farm.Begin();

        Assert.True(farm.Engine.RunUntil(() => !ai.IsAlive, maxFrames: 60));
        rock.Destroy();
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.True(farm.Engine.RunUntil(() => ai.IsAlive, maxFrames: 5 * 60 + 9));
        Assert.Equal(new Vector2(0, 12), new Vector2(rig.BodyTransform.Position.X, rig.BodyTransform.Position.Z));

        Assert.True(farm.Engine.RunUntil(() => field.RemovedGrassCount > 0, maxFrames: 10 * 60),
            $"no grass cut in the 10 s after the respawn ({ai.CollectedGrass} harvest units counted meanwhile)");
        Assert.Equal(ridingHeight, rig.BodyTransform.Position.Y);
    }
}
