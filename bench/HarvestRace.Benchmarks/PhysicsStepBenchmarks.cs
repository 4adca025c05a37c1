/*
 * Measures a physics frame and a sensor fan on one engine filled from a fixed seed. Setup scatters
 * the colliders and runs Step many times. Mover positions and _t carry on from call to call, so
 * SensorFan casts from wherever the last Step left the first mover.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.Benchmarks;

/// <summary>
/// A farm-like scatter of colliders: a tenth of them move every step (harvesters, cutters, trolleys), the rest
/// stand still (fields, tubs, obstacles). One frame of exactly one physics step, and a fan of sensor rays.
/// </summary>
[IterationCount(10)]
[WarmupCount(5)]
public class PhysicsStepBenchmarks
{
    /// <summary>
    /// Gives 5, 20 and 50 movers. At least one collider is needed, as SensorFan reads _movers[0].
    /// </summary>
    [Params(50, 200, 500)]
    public int Colliders;

    private Engine _engine = null!;
    private readonly List<SceneObject> _movers = [];
    private float _t;

    private string _dataDir = "";

    [GlobalCleanup]
    public void RemoveDataFolder() => Directory.Delete(_dataDir, recursive: true);

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("hr-bench-").FullName;
        _engine = new Engine(_dataDir);
        // One random sequence feeds positions and sizes, so an added draw changes the layout after
        // it and makes old results incomparable.
        var random = new Random(5);
        for (var k = 0; k < Colliders; k++)
        {
            // Every third object goes on layer 10, the one layer SensorFan's mask lets through.
            var o = new SceneObject(_engine, $"c{k}") { Layer = k % 3 == 0 ? 10 : 0 };
            o.Transform.Position = new Vector3(random.NextSingle() * 100 - 50, 0, random.NextSingle() * 100 - 50);
            var moving = k % 10 == 0;
            // Even numbers are boxes, so the movers (0, 10, 20, ...) are all boxes. Only boxes
            // with k % 4 == 2 are solid; the rest are triggers.
            if (k % 2 == 0)
                o.AddComponent<BoxCollider>(c =>
                {
                    c.Size = new Vector3(1 + random.NextSingle() * 3, 1, 1 + random.NextSingle() * 3);
                    c.IsTrigger = k % 4 == 0;
                    c.Moving = moving;
                });
            else
                o.AddComponent<SphereCollider>(c =>
                {
                    c.Radius = 0.5f + random.NextSingle();
                    c.IsTrigger = true;
                    c.Moving = moving;
                });
            if (moving) _movers.Add(o);
        }
        // Past the JIT's first tiers before anything is measured.
        for (var k = 0; k < 3000; k++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _t += 0.02f;
        // Each move is 0.2 long and turns by 0.02 radians a step, so a mover circles with a radius
        // of about 10 and stays near its start. Adding k sends the movers in different directions.
        for (var k = 0; k < _movers.Count; k++)
            _movers[k].Transform.Position += new Vector3(MathF.Sin(_t + k) * 0.2f, 0, MathF.Cos(_t + k) * 0.2f);
        _engine.Frame(Clock.DefaultStepTime);
    }

    [Benchmark]
    public int SensorFan()
    {
        var hits = 0;
        var from = _movers[0].Transform.Position;
        for (var r = 0; r < 7; r++)
        {
            // Seven angles from -90 to 90 degrees, 30 apart; r = 3 points along +Z. The 6f keeps
            // the division from being a whole-number one.
            var a = (r / 6f * 2 - 1) * MathF.PI / 2;
            if (_engine.Physics.RayCast(from, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 5f, 1 << 10, out _)) hits++;
        }
        // Returned so that the ray casts cannot be optimised away as unused work.
        return hits;
    }
}
