/*
 * Checks what a harvester's body does on contact and what its sensor rays see. The crash tests
 * switch the sensors off so that vehicles really collide, then read IsAlive, the completions, the
 * log and the sound counts. The sensor tests box the vehicle in with walls and read the headings
 * of the drawn rays, or let it drive and look for a swerve. Contacts are processed even before
 * farm.Begin, so some tests simply place objects on top of each other and run a few frames.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class VehicleBodyTests
{
    /// <summary>
    /// Compared as a whole string, colour tags included, so counting the matching log lines counts
    /// the crashes.
    /// </summary>
    private const string CrashLine = "<color=red>Vehicle -- VehicleController -- CRASHED!</color>";

    private static void NoSensors(params Rig[] rigs)
    {
        // Zero rays means no swerving: the vehicles keep their line and the contact under test
        // takes place.
        foreach (var rig in rigs) rig.Body.totalSensor = 0f;
    }

    [Fact]
    public void Two_harvesters_that_meet_both_crash_and_the_player_loses_once()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        // Turned by 180 degrees to face the player. Its target at z = -40 lies beyond the player,
        // so it keeps driving straight at it.
        var ai = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(0, 0, 14), heading: 180f);
        NoSensors(player, ai);
        ((AIVehicleController)ai.Controller).targetBody.Transform.Position = new Vector3(0, 0, -40);
        farm.Begin();

        Assert.True(farm.Engine.RunUntil(() => !player.Controller.IsAlive, maxFrames: 120));
        // Gives the second crash and any repeated contact time to show up, since the checks below
        // are about exact counts.
        farm.Engine.RunFrames(30);

        Assert.False(ai.Controller.IsAlive);
        // A single false: the player's crash reports one loss, and the AI's crash adds no result
        // of its own.
        Assert.Equal([false], farm.Completions);
        Assert.Equal(2, farm.LogLines.Count(l => l.Text == CrashLine));
        // Each crash asks for the sound twice: the controller, then the body.
        Assert.Equal(4, farm.Count("Crash"));
        Assert.True(player.Body.crashed_PE!.IsPlaying);
        Assert.False(player.Body.smokeGo!.IsOn);
        Assert.Contains(farm.LogLines, l => l.Text == "<color=red>Vehicle -- VehicleCrashed -- Collided with :</color>Body");
    }

    [Fact]
    public void Touching_its_own_trolley_is_no_crash_but_another_harvesters_trolley_is()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        var other = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, new Vector3(40, 0, 0));
        NoSensors(player, other);

        // Begin is not called, so nothing drives and only the moved trolleys can cause a contact.
        player.TrolleyTransform.Position = player.BodyTransform.Position + new Vector3(0, 0, 1);
        farm.Engine.RunFrames(10);
        Assert.True(player.Controller.IsAlive);

        other.TrolleyTransform.Position = player.BodyTransform.Position + new Vector3(0, 0, -1.5f);
        farm.Engine.RunFrames(10);
        Assert.False(player.Controller.IsAlive);
        Assert.Equal([false], farm.Completions);
        // Only the body that was touched crashes; the owner of the trolley it touched stays alive.
        Assert.True(other.Controller.IsAlive);
    }

    /// <summary>
    /// The tag and the kind of collider decide together. "Respawn" is fatal when solid and harmless
    /// as a trigger, "AI" is fatal even as a trigger, and an untagged solid wall does not crash the
    /// harvester.
    /// </summary>
    [Theory]
    [InlineData("Respawn", false, true)]
    [InlineData("Respawn", true, false)]
    [InlineData("AI", true, true)]
    [InlineData(SceneObject.NoTag, false, false)]
    public void Fatal_objects_crash_on_solid_contact_only(string tag, bool trigger, bool crashes)
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        NoSensors(player);
        farm.Wall("Rock", new Vector3(0, 1, 6), new Vector3(6, 2, 1), layer: 0, tag: tag, trigger: trigger);
        farm.Begin();

        farm.Engine.RunSeconds(1.5f);

        Assert.Equal(!crashes, player.Controller.IsAlive);
        Assert.Equal(crashes ? [false] : [], farm.Completions);
    }

    [Fact]
    public void A_crashed_harvester_ignores_every_later_contact()
    {
        using var farm = new Farm();
        var player = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        NoSensors(player);
        // The rock spans z from 1.5 to 2.5, close enough to touch the standing harvester, so it
        // crashes without gameplay having begun.
        farm.Wall("Rock", new Vector3(0, 1, 2), new Vector3(6, 2, 1), layer: 0, tag: "Respawn");
        farm.Engine.RunFrames(5);
        Assert.False(player.Controller.IsAlive);

        // Both new objects would be fatal to a live harvester, one as a solid and one as a
        // trigger, so unchanged counts show that the dead one ignores them.
        farm.Wall("Another rock", new Vector3(0, 1, -1), new Vector3(6, 2, 1), layer: 0, tag: "Respawn");
        farm.Wall("A trigger", new Vector3(2, 1, 0), new Vector3(2, 2, 2), layer: 0, tag: "AI", trigger: true);
        farm.Engine.RunFrames(10);

        Assert.Equal(1, farm.LogLines.Count(l => l.Text == CrashLine));
        Assert.Equal([false], farm.Completions);
        // Stopping must not bring a crashed vehicle back to life.
        player.Controller.StopVehicle();
        Assert.False(player.Controller.IsAlive);
    }

    /// <summary>Surrounds the sensor with walls on <paramref name="layer"/> so every ray hits, and returns each ray's heading.</summary>
    private static List<float> SensorHeadings(VehicleOwner owner, float totalSensor, int layer = ContentLayers.Obstacles)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Green, owner, Vector3.Zero);
        rig.Body.totalSensor = totalSensor;
        rig.Body.showInEditor = true;
        // Each ray reads the sensor's orientation afresh; a huge minDistance keeps the swerves from turning it.
        rig.Controller.vehicleProperty.minDistance = 1e9f;
        // The box is centred on the sensor rather than the body, so the walls stand 3 units from
        // where the rays start, whatever their heading.
        var c = rig.Body.sensorTransform.Transform.Position;
        farm.Wall("W", c + new Vector3(-3, 0, 0), new Vector3(0.2f, 4, 8), layer);
        farm.Wall("E", c + new Vector3(3, 0, 0), new Vector3(0.2f, 4, 8), layer);
        farm.Wall("N", c + new Vector3(0, 0, 3), new Vector3(8, 4, 0.2f), layer);
        farm.Wall("S", c + new Vector3(0, 0, -3), new Vector3(8, 4, 0.2f), layer);
        // Must be on before the physics step that casts the rays, because the headings are read
        // from the debug lines afterwards.
        farm.Engine.Debug.Enabled = true;
        farm.Begin();

        Assert.True(farm.Engine.RunUntil(() => farm.Engine.Clock.PhysicsStepCount >= 1, maxFrames: 5));
        // The rays the fan draws for showInEditor; the developer overlay's own outlines are left out.
        return farm.Engine.Debug.Lines.Where(l => l.Color == Vehicle.ShowInEditorRay).Select(l => MathX.HeadingOf(l.To - l.From)).ToList();
    }

    /// <summary>
    /// The headings fit a start at -90 and a step of 180 / (totalSensor - 1), with a ray for each
    /// whole index below totalSensor. For 5 the step is 45. For 2.5 it is 180 / 1.5 = 120 and
    /// indices 0, 1 and 2 give -90, 30 and 150, so a fractional count carries the last ray past
    /// +90.
    /// </summary>
    [Theory]
    [InlineData(0f, new float[0])]
    [InlineData(3f, new[] { -90f, 0f, 90f })]
    [InlineData(2.5f, new[] { -90f, 30f, 150f })]
    [InlineData(5f, new[] { -90f, -45f, 0f, 45f, 90f })]
    public void The_sensor_fan_spreads_its_rays_from_minus_to_plus_sensorAngle(float totalSensor, float[] headings)
    {
        var seen = SensorHeadings(VehicleOwner.Player, totalSensor);

        Assert.Equal(headings.Length, seen.Count);
        for (var i = 0; i < headings.Length; i++) Assert.Equal(headings[i], seen[i], 1);
    }

    /// <summary>
    /// Ground and volumes must stay invisible to the sensors, and a trolley makes only the AI
    /// react.
    /// </summary>
    [Theory]
    [InlineData(VehicleOwner.Player, ContentLayers.Obstacles, true)]
    [InlineData(VehicleOwner.AI, ContentLayers.Obstacles, true)]
    [InlineData(VehicleOwner.Player, ContentLayers.Trolleys, false)]
    [InlineData(VehicleOwner.AI, ContentLayers.Trolleys, true)]
    [InlineData(VehicleOwner.AI, ContentLayers.Ground, false)]
    [InlineData(VehicleOwner.AI, ContentLayers.Volumes, false)]
    public void Sensors_see_obstacles_and_only_the_AI_sees_trolleys(VehicleOwner owner, int layer, bool hits)
    {
        var seen = SensorHeadings(owner, 3f, layer);

        // Rays that hit nothing are not in the list, so walls on an unseen layer give 0 and not 3.
        Assert.Equal(hits ? 3 : 0, seen.Count);
    }

    [Fact]
    public void A_sensor_hit_turns_the_player_away_from_the_obstacle()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Green, VehicleOwner.Player, Vector3.Zero);
        // A wall ahead and to the right: only the rays on the right side meet it.
        farm.Wall("Wall", new Vector3(3.5f, 1, 4), new Vector3(1, 3, 6));
        farm.Begin();

        farm.Engine.RunSeconds(0.5f);

        // A negative heading is a turn to the left, away from the wall; the one-degree margin
        // rules out rounding noise.
        Assert.True(MathX.HeadingOf(rig.BodyTransform.Forward) < -1f);
        Assert.True(rig.Controller.IsAlive);
    }

    [Fact]
    public void Harvesters_see_each_other_and_swerve()
    {
        using var farm = new Farm();
        var ai = farm.Harvester(VehicleColor.Blue, VehicleOwner.AI, Vector3.Zero);
        farm.Harvester(VehicleColor.Red, VehicleOwner.Player, new Vector3(0.5f, 0, 6.5f), heading: 90f, init: false);
        var controller = (AIVehicleController)ai.Controller;
        // The target lies straight ahead, so steering toward it would keep the heading at 0 and
        // any turn must come from the sensors.
        controller.targetBody.Transform.Position = new Vector3(0, 0, 60);
        farm.Begin();

        farm.Engine.RunFrames(3);

        // A hit sets avoidedCollision and clears steer, so the AI stops homing on its target while
        // it swerves.
        Assert.True(controller.avoidedCollision);
        Assert.False(controller.steer);
        Assert.NotEqual(0f, MathX.HeadingOf(ai.BodyTransform.Forward));
    }
}
