using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Level;

/// <summary>What one built level hands to the rest of the game scene.</summary>
public sealed record BuiltLevel(LevelEngine Engine, SceneObject Focus, SceneObject Vantage);

/// <summary>Lays one level file out as a level engine and its content, under one root the level controller switches on and off.</summary>
public static class LevelBuilder
{
    public static BuiltLevel Build(Engine engine, int index, LevelDefinition level)
    {
        var root = new SceneObject(engine, $"Level {index + 1} {level.Name}");
        FarmTemplates.Ground(root, level.GroundSize);
        FarmTemplates.Boundary(root, level.GroundSize);

        var player = Harvester(root, level.Player.Color, VehicleOwner.Player, level.Player.Position, level.Player.Heading);
        var playerController = player.Get<PlayerVehicleController>()!;

        var rivals = new List<AIVehicleController>();
        var respawns = new List<RespawnPoint>();
        for (var i = 0; i < level.Rivals.Count; i++)
        {
            var layout = level.Rivals[i];
            var rival = Harvester(root, layout.Color, VehicleOwner.AI, layout.Position, layout.Heading).Get<AIVehicleController>()!;
            if (layout.Speed is { } speed) rival.vehicleProperty.moveSpeed = speed;
            rivals.Add(rival);
            var places = new SceneObject[layout.RespawnPoints.Count];
            for (var j = 0; j < places.Length; j++)
            {
                places[j] = new SceneObject(engine, $"Respawn {layout.Color} {j + 1}", root);
                places[j].Transform.Position = layout.RespawnPoints[j];
            }
            respawns.Add(new RespawnPoint(rival, places));
        }

        var tubs = new List<UnloadArea>();
        SceneObject? playerTub = null;
        foreach (var layout in level.Tubs)
        {
            var tub = engine.Spawn(TubTemplate.For(layout.Color, layout.Cow), root);
            tub.Transform.LocalPosition = layout.Position;
            tubs.Add(tub.Get<UnloadArea>()!);
            // The level engine feeds the cow of the last tub of the player's colour.
            if (layout.Color == level.Player.Color) playerTub = tub;
        }

        var area = level.Columns.Sum(c => c.Fields.Sum(f => f.Size.X * f.Size.Y));
        var density = GrassPatches.DensityFor(area);
        var columns = new List<GrassColumn>();
        for (var i = 0; i < level.Columns.Count; i++)
        {
            var columnObject = new SceneObject(engine, $"Column {i + 1}", root);
            var fields = new CustomGrassPainter[level.Columns[i].Fields.Count];
            for (var j = 0; j < fields.Length; j++)
                fields[j] = FarmTemplates.Field(columnObject, $"Field {i + 1}.{j + 1}", level.Columns[i].Fields[j], density);
            var randomize = level.Columns[i].RandomizeGrassColor;
            columns.Add(columnObject.AddComponent<GrassColumn>(c =>
            {
                c.customGrassPainters = fields;
                c.randomizeGrassColor = randomize;
            }));
        }

        for (var i = 0; i < level.Obstacles.Count; i++)
            FarmTemplates.Obstacle(root, level.Obstacles[i], $"{level.Obstacles[i].Kind} {i + 1}");

        var camera = FollowCamera(root, level.FollowCamera);

        var vantage = new SceneObject(engine, "Level Complete Vantage", root);
        vantage.Transform.Position = level.LevelComplete.Vantage;
        // A marker at the cow's head (or over the basin): the view glides to the focus object's height, and the
        // objects themselves stand on the ground, where every fence post and tub rim would be in the way. The cow's
        // marker rides on the cow, so the view follows it into the tub.
        var cow = playerTub!.FindInChildren<CowScript>()?.Owner;
        var onCow = level.LevelComplete.Focus == FocusKind.Cow && cow is not null;
        var focus = new SceneObject(engine, "Level Complete Focus", onCow ? cow! : playerTub);
        focus.Transform.LocalPosition = onCow ? TubTemplate.CowHead : TubTemplate.TubFocus;

        var levelEngine = root.AddComponent<LevelEngine>(e =>
        {
            e.playerController = playerController;
            e.LevelName = level.Name;
            e.aIVehicleControllers = [.. rivals];
            e.cameraController = camera;
            e.grassColumns = [.. columns];
            e.maxGrassHay = level.MaxGrassHay;
            e.unloadAreas = [.. tubs];
            e.respawnPoints = respawns;
            e.farmBounds = FarmTemplates.InsideFence(root, level.GroundSize);
        });
        return new BuiltLevel(levelEngine, focus, vantage);
    }

    private static SceneObject Harvester(SceneObject root, VehicleColor color, VehicleOwner owner, Vector3 position, float heading)
    {
        var harvester = root.Engine.Spawn(HarvesterTemplate.For(color, owner), root);
        harvester.Transform.LocalPosition = position;
        harvester.Transform.LocalRotation = MathX.Heading(heading);
        return harvester;
    }

    private static CameraController FollowCamera(SceneObject root, FollowCameraLayout layout)
    {
        var rig = new SceneObject(root.Engine, "Follow Camera", root);
        // The view sits on a lens under the rig, so a crash can shake it without moving what follows.
        var lens = new SceneObject(root.Engine, "Lens", rig);
        var view = lens.AddComponent<CameraView>(v => v.Priority = 0);
        lens.AddComponent<CameraShake>();
        return rig.AddComponent<CameraController>(c =>
        {
            c.gameCamera = view;
            c.offsetValue = layout.Offset;
            c.targetAxis = Enum.Parse<CameraController.CameraTargetAxis>(layout.Axis);
            c.smoothSpeed = layout.SmoothSpeed;
        });
    }
}
