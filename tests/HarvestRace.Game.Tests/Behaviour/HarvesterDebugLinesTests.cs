using System.Numerics;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>The developer overlay's picture of a harvester: its sensor fan, red up to what a ray sees, and its collider outlines.</summary>
public sealed class HarvesterDebugLinesTests
{
    [Fact]
    public void With_the_overlay_on_every_sensor_ray_and_collider_of_a_harvester_is_drawn_and_with_it_off_nothing()
    {
        using var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.AI, Vector3.Zero);
        var sensor = rig.Body.sensorTransform.Transform.Position;
        farm.Wall("Ahead", sensor + new Vector3(0, 0, 2), new Vector3(0.6f, 4, 0.2f));

        farm.Engine.RunFrames(1);
        Assert.Empty(farm.Engine.Debug.Lines);

        farm.Engine.Debug.Enabled = true;
        farm.Engine.RunFrames(1);
        var lines = farm.Engine.Debug.Lines;

        var rays = lines.Where(l => l.From == sensor).ToList();
        Assert.Equal((int)rig.Body.totalSensor, rays.Count);
        // Only the middle ray meets the narrow wall, and it stops there.
        var seen = Assert.Single(rays, l => l.Color.G < 0.5f);
        Assert.Equal(sensor.Z + 1.9f, seen.To.Z, 2);
        Assert.All(rays.Where(r => r != seen), r => Assert.Equal(rig.Body.sensor_length, (r.To - r.From).Length(), 3));
        // Body and trolley boxes (twelve edges each), the cutter sphere (three rings of sixteen).
        Assert.Equal(12 + 12 + 3 * 16, lines.Count - rays.Count);
    }
}
