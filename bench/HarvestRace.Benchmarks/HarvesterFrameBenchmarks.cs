using System.Numerics;
using BenchmarkDotNet.Attributes;
using HarvestRace.Game;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Shell;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// One headless frame of a race: four harvesters driving with five-ray sensor fans among walls, their trolleys
/// following, contacts found. What the vehicles cost per frame, apart from drawing and grass.
/// </summary>
[MemoryDiagnoser]
public class HarvesterFrameBenchmarks
{
    private Engine _engine = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("hr-bench-").FullName;
        _engine = new Engine(seed: 3, dataFolder: _dataDir);
        GameShell.Install(_engine);
        var game = GameManager.Instance!;
        for (var i = 0; i < 4; i++)
        {
            var owner = i == 0 ? VehicleOwner.Player : VehicleOwner.AI;
            var root = _engine.Spawn(HarvesterTemplate.For((VehicleColor)i, owner));
            root.Transform.Position = new Vector3(i * 12f - 18f, 0f, 0f);
            root.Get<AbstractVehicleController>()!.InitVehicle();
        }
        // A walled arena the harvesters keep swerving inside.
        foreach (var (x, z, sx, sz) in new[] { (0f, 40f, 90f, 1f), (0f, -40f, 90f, 1f), (45f, 0f, 1f, 80f), (-45f, 0f, 1f, 80f) })
        {
            var wall = new SceneObject(_engine, "Wall") { Layer = ContentLayers.Obstacles };
            wall.Transform.Position = new Vector3(x, 1f, z);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(sx, 2f, sz));
        }
        game.BeginGamePlay();
        _engine.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Quit();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _engine.Frame(Engine.HeadlessFrameTime);
}
