using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// The fence only turned harvesters through their sensors: one driven or swerved through it (a rival close by
/// swerves it outward) went out, and from outside its sensors kept turning it away, so it circled outside for
/// ever. Nothing leaves the farm now, at any side or corner, however it is pushed.
/// </summary>
public sealed class FarmBoundaryTests
{
    private static readonly Vector2 GroundSize = new(60, 60);

    public enum Push
    {
        /// <summary>An AI steering for a destination beyond the fence, with nothing to turn it away.</summary>
        Driven,

        /// <summary>The player swerved outward every frame harder than its own sensors swerve it back from the fence.</summary>
        Swerved,
    }

    [Theory]
    [InlineData("north", 0f, Push.Driven)]
    [InlineData("east", 90f, Push.Driven)]
    [InlineData("south", 180f, Push.Driven)]
    [InlineData("west", -90f, Push.Driven)]
    [InlineData("north-east", 45f, Push.Driven)]
    [InlineData("south-east", 135f, Push.Driven)]
    [InlineData("south-west", -135f, Push.Driven)]
    [InlineData("north-west", -45f, Push.Driven)]
    [InlineData("north", 0f, Push.Swerved)]
    [InlineData("east", 90f, Push.Swerved)]
    [InlineData("south", 180f, Push.Swerved)]
    [InlineData("west", -90f, Push.Swerved)]
    [InlineData("north-east", 45f, Push.Swerved)]
    [InlineData("south-east", 135f, Push.Swerved)]
    [InlineData("south-west", -135f, Push.Swerved)]
    [InlineData("north-west", -45f, Push.Swerved)]
    public void Neither_harvester_nor_trolley_ever_leaves_the_farm(string edge, float heading, Push push)
    {
        using var farm = new Farm();
        var root = new SceneObject(farm.Engine, "Farm");
        FarmTemplates.Ground(root, GroundSize);
        FarmTemplates.Boundary(root, GroundSize);
        var bounds = FarmTemplates.InsideFence(root, GroundSize);
        var outward = new Vector3(MathF.Sin(heading * MathX.DegToRad), 0, MathF.Cos(heading * MathX.DegToRad));
        // Eight units in from the side or corner it heads for.
        var start = new Vector3(
            MathF.Abs(outward.X) > 0.1f ? MathF.Sign(outward.X) * (GroundSize.X / 2 - 10) : 0,
            0,
            MathF.Abs(outward.Z) > 0.1f ? MathF.Sign(outward.Z) * (GroundSize.Y / 2 - 10) : 0);
        var owner = push == Push.Driven ? VehicleOwner.AI : VehicleOwner.Player;
        var rig = farm.Harvester(VehicleColor.Blue, owner, start, heading);
        var level = farm.Level(push == Push.Swerved ? rig : null);
        level.farmBounds = bounds;
        if (rig.Controller is AIVehicleController ai)
        {
            rig.Body.totalSensor = 0;
            ai.targetBody.Transform.Position = start + outward * 40f;
        }
        farm.Begin();

        var worst = float.NegativeInfinity;
        var nearest = float.PositiveInfinity;
        for (var frame = 0; frame < 12 * 60; frame++)
        {
            if (push == Push.Swerved)
                for (var i = 0; i < 3; i++) rig.Controller.RedirectVehicle(outward);
            farm.Engine.RunFrames(1);
            worst = MathF.Max(worst, MathF.Max(bounds.Beyond(rig.BodyTransform.Position), bounds.Beyond(rig.TrolleyTransform.Position)));
            nearest = MathF.Min(nearest, -bounds.Beyond(rig.BodyTransform.Position));
        }

        Assert.True(rig.Controller.IsAlive);
        Assert.True(worst <= 0f, $"{edge}, {push}: {worst:F2} units beyond the fence");
        // It did reach the fence: nose to it, centre half a body length in.
        Assert.InRange(nearest, HarvesterTemplate.BodySize.Z / 2 - 0.01f, HarvesterTemplate.BodySize.Z / 2 + 0.5f);
    }
}
