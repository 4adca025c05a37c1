using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Support;

/// <summary>One harvester as the templates build it.</summary>
internal sealed record Rig(SceneObject Root, AbstractVehicleController Controller, Vehicle Body, Trolley Trolley)
{
    public Transform BodyTransform => Body.Transform;
    public Transform TrolleyTransform => Trolley.Transform;
}

/// <summary>
/// A small farm on a real headless engine with the real game shell: harvesters, tubs and walls from the
/// game's templates, a private data folder, and the sounds that were played.
/// </summary>
internal sealed class Farm : IDisposable
{
    private readonly TestGame _run;
    private readonly LogCapture _log;

    public Farm(int seed = 7)
    {
        _run = new TestGame(seed);
        _log = _run.Log;
        LevelController.levelCompletionEvent += success => Completions.Add(success);
    }

    public Engine Engine => _run.Engine;

    public GameManager Game => GameManager.Instance!;

    public List<bool> Completions { get; } = [];

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _log.Lines;

    /// <summary>Sounds played since the farm was made, by name, in order.</summary>
    public List<string> Sounds => _run.Audio.Played;

    public int Count(string sound) => Sounds.Count(s => s == sound);

    public Rig Harvester(VehicleColor color, VehicleOwner owner, Vector3 position, float heading = 0f, bool init = true)
    {
        _ = Game; // the shell exists before anything asks for it
        var root = Engine.Spawn(HarvesterTemplate.For(color, owner));
        root.Transform.Position = position;
        root.Transform.Rotation = MathX.Heading(heading);
        var controller = root.Get<AbstractVehicleController>()!;
        var rig = new Rig(root, controller, controller.vehicle, controller.trolley);
        if (init) controller.InitVehicle();
        return rig;
    }

    public UnloadArea Tub(VehicleColor color, Vector3 position, int limit, bool withCow = true)
    {
        var tub = Engine.Spawn(TubTemplate.For(color, withCow));
        tub.Transform.Position = position;
        var area = tub.Get<UnloadArea>()!;
        area.InitUnloadArea(limit);
        return area;
    }

    public SceneObject Wall(string name, Vector3 position, Vector3 size, int layer = ContentLayers.Obstacles, string tag = SceneObject.NoTag, bool trigger = false)
    {
        var wall = new SceneObject(Engine, name) { Layer = layer, Tag = tag };
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        return wall;
    }

    /// <summary>Flat ground on layer 0 with its top at y = 0, where the mowing ray finds it.</summary>
    public SceneObject Ground()
    {
        var ground = new SceneObject(Engine, "Ground") { Layer = ContentLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        return ground;
    }

    /// <summary>A crop field of <paramref name="size"/> (x, z) with the authored patches, grown in <paramref name="color"/>.</summary>
    public CustomGrassPainter Field(VehicleColor color, Vector3 position, Vector2 size, string name = "Field")
    {
        var field = new SceneObject(Engine, name) { Tag = Tags.CropField, Layer = ContentLayers.Volumes };
        field.Transform.Position = position;
        field.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size.X, 1f, size.Y);
            c.Center = new Vector3(0, 0.5f, 0);
            c.IsTrigger = true;
        });
        var painter = field.AddComponent<CustomGrassPainter>(f => f.grassPrefabs = GrassPatches.Templates(Engine.Log, size));
        painter.InitCustomGrass(color);
        return painter;
    }

    /// <summary>A level engine whose player is <paramref name="player"/>, made current.</summary>
    public LevelEngine Level(Rig? player)
    {
        var level = new SceneObject(Engine, "Level").AddComponent<LevelEngine>();
        level.playerController = player?.Controller as PlayerVehicleController;
        LevelController.CurrentLevelEngine = level;
        return level;
    }

    public void Begin() => Game.BeginGamePlay();

    public int Warnings(string text) => _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text == text);

    public void Dispose()
    {
        Engine.Quit();
        LevelController.levelCompletionEvent = null;
        LevelController.CurrentLevelEngine = null;
        _run.Dispose();
    }
}
