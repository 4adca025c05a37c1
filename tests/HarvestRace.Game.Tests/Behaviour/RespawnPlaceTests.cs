/*
 * Builds a small farm by hand and checks which of Red's four places GetRespawnPoint returns. Each
 * case starts from the same three harvesters, three fields and places, then the switch mows fields
 * or moves the rivals' bodies and trolleys before the one call under test. The expected number is
 * an index into Places, so the order of that array and the case rows must change together.
 */
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// Which of its places a crashed rival comes back at: the one nearest grass of its colour, unless another
/// harvester or trolley stands within the clearance.
/// </summary>
public sealed class RespawnPlaceTests
{
    // Red's start line, then one place by each of the three fields.
    private static readonly Vector3[] Places = [new(0, 0, -20), new(-20, 0, 13), new(20, 0, 13), new(0, 0, 16)];

    /// <summary>
    /// "open farm" has no branch in the switch, so it runs the untouched layout and gives the
    /// baseline, place 1.
    /// </summary>
    [Theory]
    [InlineData("open farm", 1)]
    [InlineData("nearest field mown bare", 2)]
    [InlineData("every field bare", 1)]
    [InlineData("a harvester by the nearest place", 2)]
    [InlineData("a trolley by the nearest place", 2)]
    [InlineData("a harvester just beyond the clearance", 1)]
    [InlineData("every place taken", 1)]
    public void A_rival_comes_back_at_the_free_place_nearest_grass_of_its_colour(string scene, int expected)
    {
        using var farm = new Farm();
        farm.Ground();
        var red = farm.Harvester(VehicleColor.Red, VehicleOwner.AI, new Vector3(0, 0, -40));
        var blue = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(60, 0, -40));
        var green = farm.Harvester(VehicleColor.Green, VehicleOwner.AI, new Vector3(-60, 0, -40));
        // Red's nearer field by its place 1, the farther by place 2; the Blue field by place 3 is never Red's goal.
        var near = farm.Field(VehicleColor.Red, new Vector3(-20, 0, 20), new Vector2(6, 6), "Near");
        var far = farm.Field(VehicleColor.Red, new Vector3(20, 0, 24), new Vector2(6, 6), "Far");
        // Place 3 is 4 units from this field's centre, closer than place 1 to the near field's (7)
        // or place 2 to the far field's (11). A choice that ignored colour would therefore return
        // 3.
        var other = farm.Field(VehicleColor.Blue, new Vector3(0, 0, 20), new Vector2(6, 6), "Other");
        var level = farm.Level(null);
        level.aIVehicleControllers = [(AIVehicleController)red.Controller, (AIVehicleController)blue.Controller, (AIVehicleController)green.Controller];
        level.grassColumns = [new SceneObject(farm.Engine, "Column").AddComponent<GrassColumn>(c => c.customGrassPainters = [near, far, other])];
        var places = Places.Select((p, i) =>
        {
            var place = new SceneObject(farm.Engine, $"Respawn Red {i}");
            place.Transform.Position = p;
            return place;
        }).ToArray();
        level.respawnPoints = [new RespawnPoint(red.Controller, places)];

        switch (scene)
        {
            case "nearest field mown bare":
                MowBare(farm, near);
                break;
            case "every field bare":
                // With both Red fields bare the answer is still place 1, although uncut Blue grass
                // stands by place 3.
                MowBare(farm, near);
                MowBare(farm, far);
                break;
            case "a harvester by the nearest place":
                // 5 along both axes is about 7.07 units away, which has to count as inside the
                // clearance.
                blue.BodyTransform.Position = Places[1] + new Vector3(5, 0, 5);
                break;
            case "a trolley by the nearest place":
                // Only the trolley moves here, 7.5 units from the place, so it must block by
                // itself.
                blue.TrolleyTransform.Position = Places[1] + new Vector3(0, 0, -7.5f);
                break;
            case "a harvester just beyond the clearance":
                blue.BodyTransform.Position = Places[1] + new Vector3(0, 0, -LevelEngine.RespawnClearance - 0.1f);
                break;
            case "every place taken":
                // Two bodies and two trolleys cover all four places. With none free, the place
                // nearest the grass is expected again.
                blue.BodyTransform.Position = Places[1];
                blue.TrolleyTransform.Position = Places[2];
                green.BodyTransform.Position = Places[3];
                green.TrolleyTransform.Position = Places[0];
                break;
        }

        // Red's own body and trolley, wherever they lie, never count against its places.
        red.BodyTransform.Position = Places[1];
        Assert.Equal(Places[expected], level.GetRespawnPoint(red.Controller));
    }

    private static void MowBare(Farm farm, CustomGrassPainter field)
    {
        var mower = new SceneObject(farm.Engine, "Mower") { Layer = ContentLayers.Vehicles };
        mower.Transform.Position = field.Transform.Position + new Vector3(0, 1, 0);
        field.MowGrass(mower, 50f);
        // Proves the field really is bare; leftover grass would quietly turn a "bare" case into
        // the open farm.
        Assert.Equal(field.TotalGrassCount, field.RemovedGrassCount);
    }
}
