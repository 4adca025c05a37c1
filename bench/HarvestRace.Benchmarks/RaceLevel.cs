using System.Numerics;
using HarvestRace.Game;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// A headless race built from the game's own templates: AI harvesters of all four colours, each with a plot of
/// two touching crop fields of its colour (authored patches of about <c>pointsPerField</c> blades each), one tub
/// per colour beyond the plots, a level engine that sets it all up, gameplay begun. The tubs' stack limit is out of reach, so the race never ends:
/// harvesters mow, unload, crash, come back and mow again for as long as it is run.
/// </summary>
public sealed class RaceLevel : IDisposable
{
    /// <summary>Blades per square unit the fields are grown at; a field's side follows from its blade count.</summary>
    public const float Density = 30f;

    /// <summary>Room between two harvesters' plots.</summary>
    private const float PlotGap = 12f;

    private readonly string _dataDir;
    private readonly List<AbstractVehicleController> _harvesters = [];
    private readonly int[] _lastGrass;

    public RaceLevel(int harvesters, int pointsPerField, int seed = 11)
    {
        _dataDir = Directory.CreateTempSubdirectory("hr-race-").FullName;
        Engine = new Engine(_dataDir, seed);
        GameShell.Install(Engine);
        var game = GameManager.Instance!;
        Build(harvesters, pointsPerField);
        _lastGrass = new int[_harvesters.Count];
        game.BeginGamePlay();
    }

    public Engine Engine { get; }

    public LevelEngine Level { get; private set; } = null!;

    /// <summary>Blades in one field as authored (all fields are alike).</summary>
    public int PointsPerField { get; private set; }

    public int Harvesters => _harvesters.Count;

    /// <summary>Harvest units gained since the last <see cref="ResetCounts"/>: one per step per field a cutter mows.</summary>
    public long HarvestUnits { get; private set; }

    public long PhysicsStepsCounted { get; private set; }

    /// <summary>Harvest units per harvester per physics step since the last <see cref="ResetCounts"/> (above 1 when cutters straddle two fields).</summary>
    public double MowingShare => PhysicsStepsCounted == 0 ? 0 : HarvestUnits / (double)(PhysicsStepsCounted * Harvesters);

    public void ResetCounts()
    {
        HarvestUnits = 0;
        PhysicsStepsCounted = 0;
        for (var i = 0; i < _harvesters.Count; i++) _lastGrass[i] = _harvesters[i].CollectedGrass;
    }

    /// <summary>Runs <paramref name="frames"/> headless frames, counting what was mown (a bundle is at most one frame's worth).</summary>
    public void Run(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            var steps = Engine.Clock.PhysicsStepCount;
            Engine.Frame(Engine.HeadlessFrameTime);
            PhysicsStepsCounted += Engine.Clock.PhysicsStepCount - steps;
            Count();
        }
    }

    private void Count()
    {
        for (var i = 0; i < _harvesters.Count; i++)
        {
            var now = _harvesters[i].CollectedGrass;
            var before = _lastGrass[i];
            // A completed bundle starts the count again from the remainder.
            HarvestUnits += now >= before ? now - before : now + _harvesters[i].GrassPerBundle - before;
            _lastGrass[i] = now;
        }
    }

    private void Build(int harvesters, int pointsPerField)
    {
        var side = MathF.Sqrt(pointsPerField / Density);
        var fieldSize = new Vector2(side, side);
        var patches = GrassPatches.Templates(Engine.Log, fieldSize, Density);
        // Each harvester has a plot of two touching fields of its colour and shuttles between their centres, so it
        // is over its own grass most of the time; plots lie on a grid with lanes between them.
        var fields = 2 * harvesters;
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(harvesters));
        var rows = (harvesters + perRow - 1) / perRow;
        var plotWidth = 2 * side + PlotGap;
        var plotDepth = side + PlotGap;
        var width = perRow * plotWidth;
        var depth = rows * plotDepth;

        var root = new SceneObject(Engine, "Race");
        var ground = new SceneObject(Engine, "Ground", root) { Layer = ContentLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(width + 400, 1, depth + 400));

        var column = new SceneObject(Engine, "Column", root);
        var painters = new CustomGrassPainter[fields];
        for (var k = 0; k < fields; k++)
        {
            var plot = k / 2;
            var x = (plot % perRow + 0.5f) * plotWidth - width / 2 + (k % 2 - 0.5f) * side;
            var z = (plot / perRow + 0.5f) * plotDepth - depth / 2;
            var field = new SceneObject(Engine, $"Field {k + 1}", column) { Tag = Tags.CropField, Layer = ContentLayers.Volumes };
            field.Transform.Position = new Vector3(x, 0, z);
            field.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(side, 1f, side);
                c.Center = new Vector3(0, 0.5f, 0);
                c.IsTrigger = true;
            });
            painters[k] = field.AddComponent<CustomGrassPainter>(f => f.grassPrefabs = patches);
        }
        var grassColumn = column.AddComponent<GrassColumn>(c => c.customGrassPainters = painters);

        var tubs = new List<UnloadArea>();
        for (var c = 0; c < Math.Min(4, harvesters); c++)
        {
            var tub = Engine.Spawn(TubTemplate.For((VehicleColor)c), root);
            tub.Transform.Position = new Vector3((c - 1.5f) * 12f, 0, -depth / 2 - 12f);
            tubs.Add(tub.Get<UnloadArea>()!);
        }

        var rivals = new List<AIVehicleController>();
        var respawns = new List<RespawnPoint>();
        for (var h = 0; h < harvesters; h++)
        {
            var plot = new Vector3((h % perRow + 0.5f) * plotWidth - width / 2, 0, (h / perRow + 0.5f) * plotDepth - depth / 2);
            var start = plot - new Vector3(side, 0, 0);
            var rig = Engine.Spawn(HarvesterTemplate.For((VehicleColor)(h % 4), VehicleOwner.AI), root);
            rig.Transform.Position = start;
            rig.Transform.Rotation = MathX.Heading(90f);
            var ai = rig.Get<AIVehicleController>()!;
            rivals.Add(ai);
            _harvesters.Add(ai);
            var place = new SceneObject(Engine, $"Respawn {h + 1}", root);
            place.Transform.Position = start;
            respawns.Add(new RespawnPoint(ai, place));
        }

        Level = root.AddComponent<LevelEngine>(e =>
        {
            e.aIVehicleControllers = [.. rivals];
            e.grassColumns = [grassColumn];
            e.maxGrassHay = int.MaxValue;
            e.unloadAreas = [.. tubs];
            e.respawnPoints = respawns;
        });
        LevelController.CurrentLevelEngine = Level;
        Level.InitLevel();
        // The level drew the fields' colours at random; every harvester gets two fields of its own instead, and
        // the harvesters look for their fields again.
        for (var k = 0; k < fields; k++) painters[k].InitCustomGrass((VehicleColor)(k / 2 % 4));
        foreach (var ai in rivals) ai.ResetVehicle();
        PointsPerField = painters[0].TotalGrassCount;
    }

    public void Dispose()
    {
        Engine.Quit();
        LevelController.CurrentLevelEngine = null;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
