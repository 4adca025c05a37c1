/*
 * Exercises the controller that turns mown grass into bales, moves the head with its trolley
 * behind, and starts, stops and resets the vehicle. The bale tests call SetHarvestValue directly
 * and need no running engine. The movement tests call farm.Begin, run the engine at 60 frames per
 * second and compare positions. Several replace vehicleProperty first, so that the expected gap of
 * 2 can be worked out from minDistance = 4.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Media;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class VehicleControllerTests
{
    /// <summary>
    /// A bale is made when the counter reaches 180, and the counter then keeps the remainder. 200
    /// in one call gives one bale and leaves 20. 360 in one call gives one bale and leaves 0, so
    /// the second 180 makes no bale, whereas 360 calls of 1 give two.
    /// </summary>
    [Theory]
    [InlineData(1, 179, 0, 179)]
    [InlineData(1, 180, 1, 0)]
    [InlineData(1, 360, 2, 0)]
    [InlineData(200, 1, 1, 20)]
    [InlineData(360, 1, 1, 0)]
    [InlineData(184, 1, 1, 4)]
    public void Harvest_units_make_at_most_one_bale_per_call(int value, int calls, int bales, int counterAfter)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);

        for (var i = 0; i < calls; i++) rig.Controller.SetHarvestValue(value);

        Assert.Equal(bales, rig.Trolley.GrassHay);
        Assert.Equal(counterAfter, rig.Controller.CollectedGrass);
    }

    [Fact]
    public void Only_an_AI_counts_its_bales_toward_a_tub_trip()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var ai = (AIVehicleController)farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(30, 0, 0)).Controller;
        // Set by hand so that the third bale reaches the target, with steer off so that its
        // switching on can be seen.
        ai.grasspileTarget = 3;
        ai.collectedPiles = 0;
        ai.steer = false;

        player.Controller.SetHarvestValue(180);
        ai.SetHarvestValue(180);
        ai.SetHarvestValue(180);
        // The player did make a bale, yet its trip counter stays at 0.
        Assert.Equal(0, player.Controller.collectedPiles);
        Assert.Equal(2, ai.collectedPiles);
        Assert.False(ai.steer);

        // The third bale sends it to its tub; with no level there is no tub and it heads for the origin.
        ai.SetHarvestValue(180);
        // Starting the trip also clears the count, so the next trip needs three new bales.
        Assert.Equal(0, ai.collectedPiles);
        Assert.True(ai.steer);
        var target = ai.targetBody.Transform.Position;
        Assert.Equal(0f, target.X);
        Assert.Equal(0f, target.Z);
        // The target takes the vehicle's own height, so the way to it is level.
        Assert.Equal(ai.vehicle.Transform.Position.Y, target.Y);
    }

    [Fact]
    public void The_trolley_settles_where_the_gap_squared_is_minDistance()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.Player, Vector3.Zero);
        rig.Controller.vehicleProperty = new AbstractVehicleController.VehicleProperty(minDistance: 4f, moveSpeed: 8f, rotationSpeed: 40f);
        farm.Begin();

        farm.Engine.RunSeconds(8f);

        // The gap settles at the square root of minDistance: 2 for a minDistance of 4.
        Assert.Equal(2f, rig.Controller.dis, 2);
        // dis is measured after the head's step and before the trolley's, which closes t * dis of it.
        var behind = rig.BodyTransform.Position - rig.TrolleyTransform.Position;
        // In the steady state the trolley closes per frame what the head gains, 8 / 60 or about
        // 0.13, so about 1.87 is left once both have moved.
        Assert.Equal(2f - 8f / 60f, behind.Z, 2);
        Assert.Equal(0f, behind.X, 3);
        Assert.Equal(rig.BodyTransform.Position.Y, rig.TrolleyTransform.Position.Y, 4);
    }

    [Fact]
    public void A_trolley_torn_from_its_body_is_pulled_in_at_most_half_the_gap_per_frame_with_a_warning()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.Player, Vector3.Zero);
        rig.Controller.vehicleProperty = new AbstractVehicleController.VehicleProperty(minDistance: 4f, moveSpeed: 8f, rotationSpeed: 40f);
        farm.Begin();
        farm.Engine.RunSeconds(3f);
        const string warning = "VehicleController -- Move -- Trolley";
        // Ordinary following must give no warning, so the ones counted later come from the tear
        // alone.
        Assert.Equal(0, farm.Warnings(warning));

        // Far behind where it was: as after a teleport of the body alone.
        var trolleyBefore = rig.BodyTransform.Position - new Vector3(0f, 0f, 24f);
        rig.TrolleyTransform.Position = trolleyBefore;
        farm.Engine.RunFrames(1);
        Assert.Equal(1, farm.Warnings(warning));
        // Read after the frame because the head moves before the trolley, which closes half the
        // gap to the head's new place: about 12 of 24 units.
        var head = rig.BodyTransform.Position;
        var expected = trolleyBefore + (head - trolleyBefore) * 0.5f;
        Assert.Equal(expected.Z, rig.TrolleyTransform.Position.Z, 1);

        // Once the factor is 0.5 or below the warnings stop.
        farm.Engine.RunFrames(120);
        var total = farm.Warnings(warning);
        // A further second without a new warning shows that they have ended rather than become
        // rare.
        farm.Engine.RunFrames(60);
        Assert.Equal(total, farm.Warnings(warning));
        // Each capped frame halves the gap, so even 24 units take only a few frames to bring under
        // the cap.
        Assert.InRange(total, 1, 10);
    }

    [Fact]
    public void A_reset_puts_the_body_at_its_start_and_hitches_the_trolley_straight_behind()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.Player, Vector3.Zero);
        rig.Controller.vehicleProperty = new AbstractVehicleController.VehicleProperty(minDistance: 4f, moveSpeed: 8f, rotationSpeed: 40f);
        farm.Begin();
        farm.Engine.RunSeconds(3f);
        // Twists the trolley out of line, so the reset has to restore its rotation as well as its
        // position.
        rig.TrolleyTransform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

        rig.Controller.ResetVehicle();
        Assert.Equal(new Vector3(0, HarvesterTemplate.RideHeight, 0), rig.BodyTransform.Position);
        // 2 is the square root of minDistance, the gap the trolley settles at while driving, so it
        // starts again already at its resting distance.
        var behind = rig.BodyTransform.Position - rig.BodyTransform.Forward * 2f;
        Assert.Equal(behind.X, rig.TrolleyTransform.Position.X, 3);
        Assert.Equal(behind.Z, rig.TrolleyTransform.Position.Z, 3);
        Assert.Equal(rig.BodyTransform.Rotation, rig.TrolleyTransform.Rotation);
        Assert.False(rig.Controller.IsMoving);
    }

    [Fact]
    public void A_chain_without_a_trolley_moves_the_head_only()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.Player, Vector3.Zero);
        // Index 1 is the trolley and index 0 the head, so the chain is left with the head alone
        // and movement must cope with having no follower.
        rig.Controller.vehicleParts.RemoveAt(1);
        var trolleyBefore = rig.TrolleyTransform.Position;
        farm.Begin();

        farm.Engine.RunSeconds(1f);

        Assert.True(rig.BodyTransform.Position.Z > 7f);
        Assert.Equal(trolleyBefore, rig.TrolleyTransform.Position);
    }

    [Fact]
    public void Nothing_moves_before_gameplay_starts_or_after_it_stops()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Yellow, VehicleOwner.Player, new Vector3(5, 0, 5));
        var ai = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(-20, 0, 5));
        var isMoving = AnimationController.ParameterId("isMoving");
        var animator = rig.Body.animator!;

        // Runs without Begin: the engine is ticking but both owners' vehicles must hold their
        // start positions.
        farm.Engine.RunSeconds(1f);
        Assert.Equal(new Vector3(5, HarvesterTemplate.RideHeight, 5), rig.BodyTransform.Position);
        Assert.Equal(new Vector3(-20, HarvesterTemplate.RideHeight, 5), ai.BodyTransform.Position);
        Assert.False(animator.GetFlag(isMoving));

        farm.Begin();
        farm.Engine.RunSeconds(0.5f);
        Assert.True(animator.GetFlag(isMoving));
        Assert.True(rig.Body.smokeGo!.IsOn);

        // Gameplay is stopped first and then the vehicle, and the position is taken only after
        // both, so any later drift counts as a failure.
        farm.Game.StopGamePlay();
        rig.Controller.StopVehicle();
        var stoppedAt = rig.BodyTransform.Position;
        farm.Engine.RunSeconds(1f);
        Assert.Equal(stoppedAt, rig.BodyTransform.Position);
        Assert.False(animator.GetFlag(isMoving));
        Assert.False(rig.Body.smokeGo.IsOn);
        // A stop is not a crash: the vehicle is idle but still alive.
        Assert.True(rig.Controller.IsAlive);
    }
}
