using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// Respawn places are marked on the ground. A rival put back there rode at ground level, its mowing ray started
/// on the ground's surface and found nothing: it kept adding harvest units and bales without cutting a blade.
/// Later, riding right, a rival came back on the start line 20 to 80 units from its grass, with its trolley
/// dragged across the farm in front of its sensors: it swerved away, often for good.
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

    /// <summary>Seeded races on shipped levels in which a respawned rival used to go 10 s and more without cutting.</summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(8, 5)]
    public void On_shipped_levels_every_respawned_rival_cuts_grass_within_ten_seconds(int level, int seed)
    {
        using var run = new RaceRun(autoplay: true, seed: seed, savedLevel: level);
        var alive = new Dictionary<AIVehicleController, bool>();
        var waiting = new List<(AIVehicleController Rival, double Since, List<CustomGrassPainter> Fields, int[] Removed)>();
        var respawns = 0;
        var engine = run.Engine;
        for (var frame = 0; frame < 300 * 60 && run.Session.Results.ResultCount == 0; frame++)
        {
            engine.Frame(Engine.HeadlessFrameTime);
            if (!run.Playing || LevelController.CurrentLevelEngine is not { } lv) continue;
            var now = engine.Clock.Time;
            foreach (var rival in lv.aIVehicleControllers)
            {
                var was = alive.GetValueOrDefault(rival, true);
                alive[rival] = rival.IsAlive;
                // Crashed again before its 10 s were up: nothing to judge.
                if (was && !rival.IsAlive) waiting.RemoveAll(w => w.Rival == rival);
                if (was || !rival.IsAlive) continue;
                respawns++;
                var fields = lv.GetGrassesOfColor(rival.GetVehicleColor) ?? [];
                waiting.Add((rival, now, fields, [.. fields.Select(f => f.RemovedGrassCount)]));
            }
            // A field of the rival's colour lost blades; one that grew back counts afresh.
            waiting.RemoveAll(w => Cut(w.Fields, w.Removed));
            Assert.All(waiting, w => Assert.True(now - w.Since <= 10,
                $"level {level} seed {seed}: {w.Rival.GetVehicleColor} cut nothing in the 10 s after its respawn"));
        }
        Assert.True(respawns > 0, "the race had no respawn to watch");
    }

    private static bool Cut(List<CustomGrassPainter> fields, int[] removed)
    {
        var cut = false;
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].RemovedGrassCount > removed[i]) cut = true;
            removed[i] = fields[i].RemovedGrassCount;
        }
        return cut;
    }
}
