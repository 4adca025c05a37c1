/*
 * Sets vehicle properties to values that make no sense, runs the farm simulation for a short while
 * and checks that no position turns into NaN or infinity. The properties are set before `Begin`,
 * so the vehicles start with them.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;

namespace HarvestRace.Game.Tests.Robustness;

public sealed class VehicleSettingFaultTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    public void A_sensor_fan_with_a_senseless_ray_count_casts_nothing_and_breaks_nothing(float totalSensor)
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.AI, Vector3.Zero);
        rig.Body.totalSensor = totalSensor;
        // Both this switch and the engine's debug drawing are turned on, as the check for missing
        // sensor lines would prove little with drawing off.
        rig.Body.showInEditor = true;
        farm.Engine.Debug.Enabled = true;
        farm.Wall("Wall", new Vector3(0, 1, 4), new Vector3(8, 3, 0.5f));
        // Taken before the start, so just the errors caused by the run count.
        var errors = farm.Engine.ErrorCount;
        farm.Begin();

        farm.Engine.RunFrames(3);

        Assert.DoesNotContain(farm.Engine.Debug.Lines, l => l.Color == Vehicle.ShowInEditorRay);
        Assert.All(farm.Engine.Debug.Lines, l => Assert.True(MathX.IsFinite(l.From) && MathX.IsFinite(l.To)));
        Assert.Equal(errors, farm.Engine.ErrorCount);
        Assert.True(MathX.IsFinite(rig.BodyTransform.Position));
    }

    [Fact]
    public void A_zero_minDistance_keeps_every_placement_finite()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        rig.Controller.vehicleProperty.minDistance = 0f;
        farm.Begin();

        farm.Engine.RunSeconds(1f);

        // The trolley is checked as well as the body, since a bad distance could spoil its
        // placement alone.
        Assert.True(MathX.IsFinite(rig.BodyTransform.Position));
        Assert.True(MathX.IsFinite(rig.TrolleyTransform.Position));
        Assert.True(float.IsFinite(rig.TrolleyTransform.Rotation.W));
    }
}
