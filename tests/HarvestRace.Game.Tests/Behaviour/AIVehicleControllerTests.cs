using System.Numerics;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class AIVehicleControllerTests
{
    private static AIVehicleController Ai(Rig rig) => (AIVehicleController)rig.Controller;

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    [InlineData(179.95f, false)]
    public void Aligned_means_within_about_a_tenth_of_a_degree(float degrees, bool aligned)
    {
        var a = MathX.Heading(30f);
        var b = MathX.Heading(30f + degrees);

        Assert.Equal(aligned, AIVehicleController.QuaternionApproximately(a, b, 0.0000004f));
        Assert.Equal(aligned, AIVehicleController.QuaternionApproximately(a, -b, 0.0000004f));
    }

    [Fact]
    public void Without_fields_it_wanders_toward_plus_x_and_z_and_draws_its_trip_length_from_1_to_9()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(-7, 0, 3));
        var ai = Ai(rig);
        var targets = new HashSet<int>();

        for (var i = 0; i < 300; i++)
        {
            ai.ResetVehicle();
            var offset = ai.targetBody.Transform.Position - rig.BodyTransform.Position;
            Assert.InRange(offset.X, 10f, 29f);
            Assert.InRange(offset.Z, 10f, 29f);
            Assert.True(ai.steer);
            targets.Add(ai.grasspileTarget);
        }

        Assert.Equal(Enumerable.Range(1, 9).ToHashSet(), targets);
    }

    [Theory]
    [InlineData(5.0f, false, true)]
    [InlineData(5.01f, false, false)]
    [InlineData(5.0f, true, true)]
    public void A_destination_within_five_units_is_replaced(float distance, bool steering, bool replaced)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(2, 0, 2));
        var ai = Ai(rig);
        ai.vehicleProperty.moveSpeed = 0f;
        ai.vehicleProperty.rotationSpeed = 0f;
        var destination = rig.BodyTransform.Position + new Vector3(distance, 0, 0);
        ai.targetBody.Transform.Position = destination;
        ai.steer = steering;
        farm.Begin();

        farm.Engine.RunFrames(1);

        Assert.Equal(replaced, ai.targetBody.Transform.Position != destination);
    }

    [Fact]
    public void After_a_swerve_it_drives_straight_and_picks_a_new_destination_three_seconds_later()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero);
        var ai = Ai(rig);
        rig.Body.totalSensor = 0;
        ai.vehicleProperty.moveSpeed = 0f;
        var destination = new Vector3(0, 0, 100);
        ai.targetBody.Transform.Position = destination;
        farm.Begin();
        farm.Engine.RunFrames(2);

        ai.RedirectVehicle(new Vector3(-0.2f, 0, 0));
        Assert.False(ai.steer);
        Assert.True(MathX.HeadingOf(rig.BodyTransform.Forward) < 0f, "it swerved away from the hit on its right");
        var heading = rig.BodyTransform.Rotation;

        farm.Engine.RunSeconds(2.9f);
        Assert.Equal(destination, ai.targetBody.Transform.Position);
        Assert.Equal(heading, rig.BodyTransform.Rotation);
        farm.Engine.RunSeconds(0.2f);
        Assert.NotEqual(destination, ai.targetBody.Transform.Position);
        Assert.True(ai.steer);
        Assert.False(ai.avoidedCollision);
    }

    [Fact]
    public void A_crashed_AI_comes_back_five_seconds_later()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero, heading: 20f);
        var ai = Ai(rig);
        rig.Body.totalSensor = 0;
        farm.Level(null);
        farm.Begin();
        farm.Engine.RunFrames(3);
        farm.Wall("Rock", rig.BodyTransform.Position, new Vector3(1, 1, 1), layer: 0, tag: "Respawn");
        farm.Engine.RunFrames(3);
        Assert.False(ai.IsAlive);
        Assert.False(ai.steer);
        Assert.Empty(farm.Completions);
        Assert.True(rig.Body.crashed_PE!.IsPlaying);
        var crashedAt = rig.BodyTransform.Position;

        farm.Engine.RunSeconds(4.9f);
        Assert.False(ai.IsAlive);
        Assert.Equal(crashedAt, rig.BodyTransform.Position);

        Assert.True(farm.Engine.RunUntil(() => ai.IsAlive, maxFrames: 9));
        Assert.True(ai.steer);
        Assert.False(rig.Body.crashed_PE.IsPlaying);
        Assert.True(Quaternion.Dot(ai.ogRot, rig.BodyTransform.Rotation) > 0.99999f);
        Assert.Equal(1, farm.LogLines.Count(l => l.Text == "<color=red>Vehicle -- VehicleController -- CRASHED!</color>"));
    }

    [Fact]
    public void A_respawn_still_waiting_when_gameplay_stops_is_cancelled()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero);
        var ai = Ai(rig);
        rig.Body.totalSensor = 0;
        farm.Begin();
        farm.Wall("Rock", new Vector3(0, 1, 2), new Vector3(2, 2, 1), layer: 0, tag: "Respawn");
        farm.Engine.RunFrames(3);
        Assert.False(ai.IsAlive);

        farm.Engine.RunSeconds(2f);
        farm.Game.StopGamePlay();
        farm.Engine.RunSeconds(6f);

        Assert.False(ai.IsAlive);
    }
}
