using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// What the developer overlay shows of a harvester: its sensor fan (a ray red up to what it sees, green where
/// it sees nothing) and the outlines of its colliders (body, cutter, trolley). Only while the overlay is on;
/// the rays it casts change nothing.
/// </summary>
public sealed class HarvesterDebugLines : Component
{
    private static readonly Color4 Clear = new(0.3f, 1f, 0.4f);
    private static readonly Color4 Seen = new(1f, 0.2f, 0.2f);
    private static readonly Color4 Solid = new(1f, 0.9f, 0.2f);
    private static readonly Color4 Trigger = new(0.3f, 0.8f, 1f);

    public Vehicle Vehicle { get; set; } = null!;

    private readonly List<Collider> _colliders = [];

    protected override void OnLateFrame()
    {
        var debug = Engine.Debug;
        if (!debug.Enabled || Vehicle is null) return;
        DrawSensors(debug);
        _colliders.Clear();
        Vehicle.vehicleController.Owner.FindAllInChildren(_colliders);
        foreach (var c in _colliders)
            if (c.IsActive) debug.Collider(c, c.IsTrigger ? Trigger : Solid);
    }

    private void DrawSensors(DebugDraw debug)
    {
        // A fan needs two rays to have a spread (one ray's angle is 0 / 0).
        if (!(Vehicle.totalSensor >= 2f) || Vehicle.sensorTransform is null) return;
        var from = Vehicle.sensorTransform.Transform.Position;
        for (var i = 0; i < Vehicle.totalSensor; i++)
        {
            var direction = Vehicle.SensorDirection(i);
            if (Engine.Physics.RayCast(from, direction, Vehicle.sensor_length, Vehicle.SensorMask, out var hit))
                debug.Line(from, hit.Point, Seen);
            else
                debug.Ray(from, direction * Vehicle.sensor_length, Clear);
        }
    }
}
