/*
 * Runs computer-driven harvesters on a simulated Farm and checks how AIVehicleController picks
 * destinations, swerves, carries its load to a tub and returns after a crash. The driving tests
 * build a farm and a rig, set the controller's state, call Begin and step the engine by frames or
 * seconds. The tests on choosing fields use WithFields for the layout and, for the most part, Next
 * to ask for one choice after another without starting play.
 */
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class AIVehicleControllerTests
{
    private static AIVehicleController Ai(Rig rig) => (AIVehicleController)rig.Controller;

    /// <summary>
    /// Between two unit quaternions, 1 - |dot| is 1 - cos(half the angle): about 0.0000001 at 0.05
    /// degrees and 0.0000015 at 0.2, either side of the tolerance. At 179.95 the dot is near zero,
    /// so nearly opposite headings must not pass.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    [InlineData(179.95f, false)]
    public void Aligned_means_within_about_a_tenth_of_a_degree(float degrees, bool aligned)
    {
        var a = MathX.Heading(30f);
        var b = MathX.Heading(30f + degrees);

        Assert.Equal(aligned, AIVehicleController.QuaternionApproximately(a, b, 0.0000004f));
        // b and -b are the same rotation, so the sign must not change the answer.
        Assert.Equal(aligned, AIVehicleController.QuaternionApproximately(a, -b, 0.0000004f));
    }

    [Fact]
    public void Without_fields_it_wanders_toward_plus_x_and_z_and_draws_its_trip_length_from_1_to_9()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(-7, 0, 3));
        var ai = Ai(rig);
        var targets = new HashSet<int>();

        // Each reset draws anew; 300 of them make it very unlikely that one of the nine trip
        // lengths is missed.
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

    /// <summary>
    /// The limit is inclusive: exactly 5 is replaced and 5.01 is kept. The third case shows that a
    /// harvester already steering is given a new destination too.
    /// </summary>
    [Theory]
    [InlineData(5.0f, false, true)]
    [InlineData(5.01f, false, false)]
    [InlineData(5.0f, true, true)]
    public void A_destination_within_five_units_is_replaced(float distance, bool steering, bool replaced)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(2, 0, 2));
        var ai = Ai(rig);
        // With both speeds at zero the harvester stays put, so the distance at the check is the
        // one set here.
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
        // It cannot come near a destination 100 units off, so a change of destination must come
        // from the wait after the swerve.
        ai.vehicleProperty.moveSpeed = 0f;
        var destination = new Vector3(0, 0, 100);
        ai.targetBody.Transform.Position = destination;
        farm.Begin();
        farm.Engine.RunFrames(2);

        // A negative x turns the heading negative, and steer goes off while the new heading is
        // held.
        ai.RedirectVehicle(new Vector3(-0.2f, 0, 0));
        Assert.False(ai.steer);
        Assert.True(MathX.HeadingOf(rig.BodyTransform.Forward) < 0f, "it swerved away from the hit on its right");
        var heading = rig.BodyTransform.Rotation;

        // 2.9 and then 3.1 seconds bracket the three-second wait.
        farm.Engine.RunSeconds(2.9f);
        Assert.Equal(destination, ai.targetBody.Transform.Position);
        Assert.Equal(heading, rig.BodyTransform.Rotation);
        farm.Engine.RunSeconds(0.2f);
        Assert.NotEqual(destination, ai.targetBody.Transform.Position);
        Assert.True(ai.steer);
        Assert.False(ai.avoidedCollision);
    }

    public enum TripSwerve
    {
        /// <summary>The swerve timer was already running when the trip began.</summary>
        Before,

        /// <summary>Swerved hard away from the tub once on the way.</summary>
        During,

        /// <summary>Swerved again and again for two seconds on the way.</summary>
        Repeatedly,
    }

    [Theory]
    [InlineData(TripSwerve.Before)]
    [InlineData(TripSwerve.During)]
    [InlineData(TripSwerve.Repeatedly)]
    public void A_swerve_only_delays_a_tub_trip_and_the_trip_ends_when_the_trolley_unloads_at_the_tub(TripSwerve swerve)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero);
        var ai = Ai(rig);
        rig.Body.totalSensor = 0;
        var tub = farm.Tub(VehicleColor.Blue, new Vector3(0, 0, 30), limit: 10, withCow: false);
        farm.Level(null).unloadAreas = [tub];
        // Field and tub lie in opposite directions, so the target's position tells which of them
        // it is heading for.
        var field = farm.Field(VehicleColor.Blue, new Vector3(-30, 0, -30), new Vector2(8, 8));
        ai.targetGrassList = [field];
        farm.Begin();
        farm.Engine.RunFrames(2);

        if (swerve == TripSwerve.Before) ai.RedirectVehicle(new Vector3(-0.2f, 0, 0));
        // Replaces the random trip length: two harvests of 180 now meet the target, and the tub
        // ends up with a stack of 2.
        ai.grasspileTarget = 2;
        ai.SetHarvestValue(180);
        ai.SetHarvestValue(180);
        Assert.True(ai.headingForTub);
        var tubTarget = ai.targetBody.Transform.Position;
        Assert.Equal(new Vector2(0, 30), new Vector2(tubTarget.X, tubTarget.Z));
        if (swerve == TripSwerve.During)
            for (var i = 0; i < 20; i++) ai.RedirectVehicle(new Vector3(0.2f, 0, 0));
        // 120 frames are two seconds; the side changes every 20 frames, three spells each way.
        if (swerve == TripSwerve.Repeatedly)
            for (var frame = 0; frame < 120; frame++)
            {
                ai.RedirectVehicle(new Vector3(frame % 40 < 20 ? 0.2f : -0.2f, 0, 0));
                farm.Engine.RunFrames(1);
            }

        // Stops as soon as the trip ends for whatever reason, so the assertion after it must check
        // for unloading and can report how far from the tub it ended.
        var unloaded = farm.Engine.RunUntil(() => rig.Trolley.isUnloading || !ai.headingForTub, maxFrames: 20 * 60);

        Assert.True(unloaded && rig.Trolley.isUnloading, $"the trip ended {Vector3.Distance(rig.BodyTransform.Position, tub.Transform.Position):F1} units from the tub");
        // The controller must turn back to its field within a frame of unloading; the stacks get a
        // further second to reach the tub.
        farm.Engine.RunFrames(1);
        Assert.False(ai.headingForTub);
        Assert.Equal(field.Transform.Position.X, ai.targetBody.Transform.Position.X);
        farm.Engine.RunSeconds(1f);
        Assert.Equal(2, tub.StackCount);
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
        // An AI's crash does not finish the level; a player's does, as a false completion.
        Assert.Empty(farm.Completions);
        Assert.True(rig.Body.crashed_PE!.IsPlaying);
        var crashedAt = rig.BodyTransform.Position;

        // At 60 frames a second, 4.9 seconds are 294 frames. With up to three frames before and
        // nine after, the return has to fall around frame 300.
        farm.Engine.RunSeconds(4.9f);
        Assert.False(ai.IsAlive);
        Assert.Equal(crashedAt, rig.BodyTransform.Position);

        Assert.True(farm.Engine.RunUntil(() => ai.IsAlive, maxFrames: 9));
        Assert.True(ai.steer);
        Assert.False(rig.Body.crashed_PE.IsPlaying);
        // Facing its new destination, not the heading it started the race with.
        var toDestination = ai.targetBody.Transform.Position - rig.BodyTransform.Position;
        Assert.Equal(MathX.HeadingOf(toDestination), MathX.HeadingOf(rig.BodyTransform.Forward), 0.01f);
        // Guards the heading check above: a dot below 0.999 means at least 5 degrees from the
        // start heading, so returning to that heading could not have passed.
        Assert.True(Quaternion.Dot(ai.ogRot, rig.BodyTransform.Rotation) < 0.999f, "the wandering destination lies off its start heading");
        Assert.Equal(1, farm.LogLines.Count(l => l.Text == "<color=red>Vehicle -- VehicleController -- CRASHED!</color>"));
    }

    [Fact]
    public void A_crashed_AI_comes_back_at_its_respawn_point_facing_its_field_with_its_trolley_hitched_behind()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero);
        var ai = Ai(rig);
        rig.Body.totalSensor = 0;
        var level = farm.Level(null);
        var spot = new SceneObject(farm.Engine, "Spot");
        spot.Transform.Position = new Vector3(50, 0, 50);
        level.respawnPoints = [new RespawnPoint(ai, spot)];
        // Behind the respawn place as the harvester started the race: it must come back turned round.
        var field = farm.Field(VehicleColor.Blue, new Vector3(40, 0, 30), new Vector2(6, 6));
        ai.targetGrassList = [field];
        farm.Begin();
        farm.Engine.RunFrames(2);
        var rock = farm.Wall("Rock", rig.BodyTransform.Position + new Vector3(0, 1, 3), new Vector3(3, 2, 1), layer: 0, tag: "Respawn");
        Assert.True(farm.Engine.RunUntil(() => !ai.IsAlive, maxFrames: 60));
        rock.Destroy();

        Assert.True(farm.Engine.RunUntil(() => ai.IsAlive, maxFrames: 5 * 60 + 9));
        var body = rig.BodyTransform;
        // x and z are the respawn point's, while the height is the harvester's ride height and not
        // taken from the point.
        Assert.Equal(new Vector3(50, HarvesterTemplate.RideHeight, 50), body.Position);
        // From (50, 50) the field at (40, 30) lies along (-10, -20), a heading of about -153
        // degrees.
        Assert.Equal(MathX.HeadingOf(new Vector3(-10, 0, -20)), MathX.HeadingOf(body.Forward), 0.01f);
        // Where the follow motion settles it, not dragged over from the crash.
        var trolley = rig.TrolleyTransform.Position;
        Assert.Equal(4f, Vector3.Distance(trolley, body.Position), 0.001f);
        Assert.Equal(HarvesterTemplate.RideHeight, trolley.Y, 0.001f);
        // Below -0.9999 means within about 0.8 degrees of straight behind.
        Assert.True(Vector3.Dot(Vector3.Normalize(trolley - body.Position), body.Forward) < -0.9999f, "the trolley is straight behind");
        Assert.False(ai.IsMoving);

        farm.Engine.RunSeconds(1f);
        Assert.True(ai.IsMoving);
        Assert.Equal(0, farm.Warnings("VehicleController -- Move -- Trolley"));
    }

    [Fact]
    public void A_crashed_AI_body_still_crashes_whoever_touches_it()
    {
        using var farm = new Farm();
        var ai = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(0, 0, 10));
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        ai.Body.totalSensor = 0;
        player.Body.totalSensor = 0;
        // Crashed before play starts, so the player drives into a wreck that is there from the
        // first frame.
        ai.Controller.Crashed(Ai(ai));
        var wreck = ai.BodyTransform.Position;
        farm.Begin();

        // 120 frames are two seconds, well short of the five after which a crashed AI returns, so
        // the contact is with the wreck.
        Assert.True(farm.Engine.RunUntil(() => !player.Controller.IsAlive, maxFrames: 120));
        farm.Engine.RunFrames(5);

        Assert.Equal([false], farm.Completions);
        Assert.Equal(wreck, ai.BodyTransform.Position);
        // The wreck itself ignores the contact: one crash each, no second one for the AI.
        Assert.Equal(2, farm.LogLines.Count(l => l.Text == "<color=red>Vehicle -- VehicleController -- CRASHED!</color>"));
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

        // Two seconds plus six pass the five-second mark, so a respawn left running would have
        // happened by the end.
        farm.Engine.RunSeconds(2f);
        farm.Game.StopGamePlay();
        farm.Engine.RunSeconds(6f);

        Assert.False(ai.IsAlive);
    }

    /// <summary>An AI at the origin with the given fields as its list; nothing moves unless a test starts play.</summary>
    private static (Farm Farm, AIVehicleController Ai, CustomGrassPainter[] Fields) WithFields(params float[] distances)
    {
        // The farm goes to the caller, who must dispose of it.
        var farm = new Farm();
        farm.Ground();
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.AI, Vector3.Zero);
        // x is the given distance and z is 20, with the AI at the origin, so a smaller absolute x
        // is nearer: 0 is 20 units away, 10 about 22.4.
        var fields = distances.Select((d, i) => farm.Field(VehicleColor.Green, new Vector3(d, 0, 20), new Vector2(4, 4), $"Field {i}")).ToArray();
        var ai = Ai(rig);
        ai.targetGrassList = [.. fields];
        // Without a past choice the first call goes by nearness and grass alone.
        ai.closestField = null;
        ai.lastVisitedField = null;
        return (farm, ai, fields);
    }

    /// <summary>
    /// GetNearestGrassField also records its choice in closestField, and later choices depend on
    /// it, so each call moves the search on: this is a step, not a query.
    /// </summary>
    private static CustomGrassPainter? Next(AIVehicleController ai)
    {
        ai.GetNearestGrassField();
        return ai.closestField;
    }

    [Fact]
    public void With_two_fields_it_alternates_and_with_more_it_skips_its_last_two()
    {
        var (farm, ai, two) = WithFields(0, 10);
        using (farm)
        {
            // With two fields just the current destination is skipped, as skipping two would leave
            // none.
            Assert.Equal([two[0], two[1], two[0], two[1]], new[] { Next(ai), Next(ai), Next(ai), Next(ai) });
        }

        var (farm3, ai3, three) = WithFields(0, 10, 20);
        using (farm3)
        {
            // After 0 and 1 the third field is the one left; then 1 and 2 are skipped and 0 is
            // next, so the three take turns.
            Assert.Equal([three[0], three[1], three[2], three[0], three[1]], new[] { Next(ai3), Next(ai3), Next(ai3), Next(ai3), Next(ai3) });
        }
    }

    [Fact]
    public void A_single_field_is_returned_to_even_when_bare()
    {
        var (farm, ai, fields) = WithFields(0);
        using var _ = farm;
        Assert.Same(fields[0], Next(ai));
        var bare = new SceneObject(farm.Engine, "Mower") { Layer = ContentLayers.Vehicles };
        bare.Transform.Position = fields[0].Transform.Position + new Vector3(0, 1, 0);
        // The reach of 50 covers the whole 4 by 4 field, and the count check confirms it is bare
        // before the choice is tested.
        fields[0].MowGrass(bare, 50f);
        Assert.Equal(fields[0].TotalGrassCount, fields[0].RemovedGrassCount);

        Assert.Equal(fields[0].Transform.Position, ai.GetNearestGrassField());
        Assert.Same(fields[0], ai.closestField);
    }

    [Fact]
    public void Mown_fields_are_skipped_and_a_skipped_nearer_field_does_not_hide_a_farther_one()
    {
        // Distances are about 36, 20 and 63. If the bare field's 20 stayed as the distance to
        // beat, neither of the others could be chosen.
        var (farm, ai, fields) = WithFields(30, 0, 60);
        using var _ = farm;
        var mower = new SceneObject(farm.Engine, "Mower") { Layer = ContentLayers.Vehicles };
        mower.Transform.Position = fields[1].Transform.Position + new Vector3(0, 1, 0);
        fields[1].MowGrass(mower, 50f);

        // The nearest (field 1) is bare: the next nearer with grass wins.
        Assert.Same(fields[0], Next(ai));
        // Now field 0 is the destination and is skipped; field 1 is bare; field 2 is left.
        Assert.Same(fields[2], Next(ai));
        // The former destination has moved into lastVisitedField, which the next choice avoids as
        // well.
        Assert.Same(fields[0], ai.lastVisitedField);
    }

    [Fact]
    public void It_heads_for_the_nearest_field_and_takes_another_within_five_units()
    {
        var (farm, ai, fields) = WithFields(8, -30);
        using var _ = farm;
        ai.SetNewTargetPosition();
        farm.Begin();

        Assert.Equal(new Vector3(8, ai.targetBody.Transform.Position.Y, 20), ai.targetBody.Transform.Position);
        Assert.True(farm.Engine.RunUntil(() => ai.closestField == fields[1], maxFrames: 60 * 10));
        var distance = Vector3.Distance(ai.vehicle.Transform.Position, fields[0].Transform.Position);
        // Leaves 0.2 of slack over the five-unit limit, since the position is read after the frame
        // that made the change.
        Assert.True(distance <= 5.2f, $"replaced at {distance}");
    }
}
