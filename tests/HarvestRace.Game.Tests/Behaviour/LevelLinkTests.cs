/*
 * Builds small farms with the Farm helper and checks how harvesters, fields, tubs and the level
 * engine work together. Each test places its vehicles and scenery, fills in the level's lists
 * (respawn points, grass columns, unload areas), and then either calls a controller directly or
 * lets the engine run. The lists go in before the step that reads them, be it Begin, the making of
 * an AI harvester or InitVehicle. Results are read from the tub's stack, the level's score, the
 * AI's chosen field and the rig's position.
 */
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>Harvesters and hay as the level engine sets them up and asks them.</summary>
public sealed class LevelLinkTests
{
    /// <summary>
    /// The tub has four places. The AI's two bales take two, so two of the player's three become
    /// piles and only those count, for 2 * scoreEarn.
    /// </summary>
    [Fact]
    public void Every_bale_of_the_players_trolley_that_becomes_a_pile_scores_100()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var ai = farm.Harvester(VehicleColor.Red, VehicleOwner.AI, new Vector3(30, 0, 0));
        var level = farm.Level(player);
        var tub = farm.Tub(VehicleColor.Red, new Vector3(10, 0, 0), limit: 4);
        // Each call with 180 puts one bale on the trolley, so the player carries three and the AI
        // two.
        for (var i = 0; i < 3; i++) player.Controller.SetHarvestValue(180);
        for (var i = 0; i < 2; i++) ai.Controller.SetHarvestValue(180);

        // The AI unloads first and alone, so that a score still at 0 shows its piles earn the
        // player nothing.
        ai.Controller.UnloadGrassHay(tub);
        farm.Engine.RunSeconds(1f);
        Assert.Equal(0, level.PlayerScore);

        // Two of the player's three bales find room; the third lands on a full tub.
        player.Controller.UnloadGrassHay(tub);
        farm.Engine.RunSeconds(1f);
        Assert.Equal(4, tub.StackCount);
        Assert.Equal(2 * LevelEngine.scoreEarn, level.PlayerScore);
        Assert.Equal([true, true], farm.Completions);
    }

    [Fact]
    public void A_crashed_AI_comes_back_at_one_of_its_respawn_points()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero);
        // The test needs a crash, so the sensor count is set to zero before the rig meets the
        // rock.
        rig.Body.totalSensor = 0;
        var level = farm.Level(null);
        var places = new[] { new Vector3(40, 0, 0), new Vector3(-40, 0, 0), new Vector3(0, 0, 40) }
            .Select(p => { var o = new SceneObject(farm.Engine, "Spawn"); o.Transform.Position = p; return o; }).ToArray();
        level.respawnPoints = [new RespawnPoint(rig.Controller, places)];
        farm.Begin();
        // The rock's centre is only two units ahead of the rig, near enough for the crash to come
        // within the three frames run below.
        farm.Wall("Rock", new Vector3(0, 1, 2), new Vector3(2, 2, 1), layer: 0, tag: "Respawn");
        farm.Engine.RunFrames(3);
        Assert.False(rig.Controller.IsAlive);

        // The respawn comes after a delay, so up to 360 frames are allowed, six seconds at 60
        // frames a second.
        Assert.True(farm.Engine.RunUntil(() => rig.Controller.IsAlive, maxFrames: 60 * 6));

        // Places are marked on the ground; the body keeps its riding height.
        Assert.Contains(rig.BodyTransform.Position, places.Select(p => p.Transform.Position with { Y = HarvesterTemplate.RideHeight }));
    }

    [Fact]
    public void After_a_reset_the_first_destination_is_the_nearest_field_again()
    {
        using var farm = new Farm();
        farm.Ground();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, new Vector3(50, 0, 0));
        var level = farm.Level(player);
        var column = new SceneObject(farm.Engine, "Column");
        // Seen from the AI at the origin, the fields lie about 14, 32 and 51 units away, so their
        // order in the array is also their order by distance.
        var fields = new[] { 10f, 30f, 50f }.Select((x, i) => farm.Field(VehicleColor.Green, new Vector3(x, 0, 10), new Vector2(4, 4), $"Field {i}")).ToArray();
        level.grassColumns = [column.AddComponent<GrassColumn>(c => c.customGrassPainters = fields)];
        // Made after the grass columns are set, because the rig already has its closest field when
        // it is returned; this test never calls Begin.
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.AI, Vector3.Zero);
        var ai = (AIVehicleController)rig.Controller;
        Assert.Same(fields[0], ai.closestField);
        // On to the next field: the nearest is now both left behind and the one visited before.
        ai.SetNewTargetPosition();
        Assert.Same(fields[1], ai.closestField);

        ai.ResetVehicle();

        // A new race: what the last one visited keeps it off no field, or it would cross the farm to a far one.
        Assert.Same(fields[0], ai.closestField);
        Assert.Equal(fields[0].Transform.Position.X, ai.targetBody.Transform.Position.X);
    }

    /// <summary>
    /// The tub lies about 39 units from the start, off to one side. The three headings make the AI
    /// begin with turns of different size and direction.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void An_AI_sent_to_its_tub_reaches_it_and_unloads(float heading)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero, heading);
        var level = farm.Level(null);
        var tub = farm.Tub(VehicleColor.Blue, new Vector3(25, 0, 30), limit: 10);
        level.unloadAreas = [tub];
        var ai = (AIVehicleController)rig.Controller;
        // Two bales meet this target, so the second SetHarvestValue call below is the one that
        // must leave the AI steering for its tub.
        ai.grasspileTarget = 2;
        farm.Begin();

        ai.SetHarvestValue(180);
        ai.SetHarvestValue(180);
        Assert.True(ai.steer);

        Assert.True(farm.Engine.RunUntil(() => tub.StackCount == 2, maxFrames: 60 * 20), $"piles {tub.StackCount}");
        Assert.True(ai.IsAlive);
    }

    /// <summary>
    /// The seed varies the run, so the test asks only for what must hold in each: at least one
    /// pile, a living AI and no new errors.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Left_alone_an_AI_mows_its_fields_and_brings_the_hay_to_its_tub(int seed)
    {
        using var farm = new Farm(seed);
        farm.Ground();
        var level = farm.Level(null);
        var fields = new[] { new Vector3(-20, 0, 25), new Vector3(20, 0, 25), new Vector3(0, 0, 50) }
            .Select((p, i) => farm.Field(VehicleColor.Blue, p, new Vector2(10, 10), $"Field {i}")).ToArray();
        level.grassColumns = [new SceneObject(farm.Engine, "Column").AddComponent<GrassColumn>(c => c.customGrassPainters = fields)];
        // The tub is on the far side of the start from all three fields, so the AI has to turn
        // back with its load.
        var tub = farm.Tub(VehicleColor.Blue, new Vector3(0, 0, -15), limit: 100);
        level.unloadAreas = [tub];
        // Initialised by hand on the next line, once the level's fields and tub are in place.
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero, heading: 0f, init: false);
        rig.Controller.InitVehicle();
        // Taken after the set-up, so that only errors from the race itself can fail the test.
        var errors = farm.Engine.ErrorCount;
        farm.Begin();

        farm.Engine.RunSeconds(150f);

        Assert.True(tub.StackCount >= 1, $"piles {tub.StackCount}, bales on the trolley {rig.Trolley.GrassHay}");
        Assert.True(rig.Controller.IsAlive);
        Assert.Equal(errors, farm.Engine.ErrorCount);
    }
}
