/*
 * Builds a level's vehicles, tubs and fields in code, so that a test can reach each of them
 * without searching the scene. Build parents everything to the level engine's own object, then
 * hands the same objects both to the engine and to the returned LevelContent, so what a test
 * changes on a tub or field is what the engine works with. Places follow from array indexes alone,
 * and tests count on that order. Build does not call InitLevel, so the fields still have their
 * starting colour when it returns. ShippedLevels stands apart and only feeds theories with level
 * indexes.
 */
using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// One level's content from the game's own templates, as a scene author lays it out: the player's harvester,
/// AI harvesters with three respawn places each, coloured tubs with their cows and columns of crop fields, all
/// under the level engine's object.
/// </summary>
internal sealed class LevelContent
{
    /// <summary>The index of every shipped level, for a theory that runs once per level.</summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelLoader.LoadShipped().Levels.Count; i++) data.Add(i);
        return data;
    }

    public required LevelEngine Level;
    public required PlayerVehicleController Player;
    public required AIVehicleController[] AIs;
    public required UnloadArea[] Tubs;
    public required GrassColumn[] Columns;
    public required SceneObject[][] SpawnPlaces;

    /// <summary>
    /// Flattens the columns in order, all fields of column 0 before those of column 1. The query is
    /// lazy and walks the columns again on each read, so it shows the fields' present colours.
    /// </summary>
    public IEnumerable<CustomGrassPainter> Fields => Columns.SelectMany(c => c.customGrassPainters!);

    public static LevelContent Build(
        LevelEngine level,
        VehicleColor player,
        VehicleColor[] tubs,
        VehicleColor[] ais,
        int maxGrassHay = 3,
        int columns = 2,
        int fieldsPerColumn = 3,
        CameraController? camera = null,
        bool cows = true)
    {
        var engine = level.Engine;
        var root = level.Owner;

        var playerRoot = engine.Spawn(HarvesterTemplate.For(player, VehicleOwner.Player), root);
        playerRoot.Transform.LocalPosition = Vector3.Zero;
        var playerController = playerRoot.Get<PlayerVehicleController>()!;

        var aiControllers = new AIVehicleController[ais.Length];
        var places = new SceneObject[ais.Length][];
        var respawns = new List<RespawnPoint>();
        for (var i = 0; i < ais.Length; i++)
        {
            var aiRoot = engine.Spawn(HarvesterTemplate.For(ais[i], VehicleOwner.AI), root);
            // AI harvesters line up to the left of the player, who stands at the origin: index 0
            // at x = -15, index 1 at x = -30. Their respawn places share that x and lie behind at
            // z = -20, -30 and -40, so no two places coincide and a position identifies its
            // vehicle.
            aiRoot.Transform.LocalPosition = new Vector3(-15f * (i + 1), 0, 0);
            aiControllers[i] = aiRoot.Get<AIVehicleController>()!;
            places[i] = new SceneObject[3];
            for (var p = 0; p < 3; p++)
            {
                places[i][p] = new SceneObject(engine, $"Respawn {i}.{p}", root);
                places[i][p].Transform.LocalPosition = new Vector3(-15f * (i + 1), 0, -20f - 10f * p);
            }
            respawns.Add(new RespawnPoint(aiControllers[i], places[i]));
        }

        var tubAreas = new UnloadArea[tubs.Length];
        for (var i = 0; i < tubs.Length; i++)
        {
            var tub = engine.Spawn(TubTemplate.For(tubs[i], cows), root);
            // Tubs stand 25 apart in the order of the argument, so two tubs of one colour can
            // still be told apart by position.
            tub.Transform.LocalPosition = new Vector3(25f * i, 0, 40f);
            tubAreas[i] = tub.Get<UnloadArea>()!;
        }

        var patches = GrassPatches.Templates(engine.Log, new Vector2(6, 6), GrassPatches.MinDensity);
        var grassColumns = new GrassColumn[columns];
        for (var c = 0; c < columns; c++)
        {
            var fields = new CustomGrassPainter[fieldsPerColumn];
            for (var f = 0; f < fieldsPerColumn; f++)
            {
                var field = new SceneObject(engine, $"Field {c}.{f}", root) { Tag = "CropField" };
                field.Transform.LocalPosition = new Vector3(20f + 10f * c, 0, -10f + 10f * f);
                fields[f] = field.AddComponent<CustomGrassPainter>(p =>
                {
                    // Every field starts yellow whatever colours the tubs have. A test whose tubs
                    // leave yellow out can therefore see that InitLevel recoloured the fields.
                    p.targetVehicleColor = VehicleColor.Yellow;
                    p.grassPrefabs = patches;
                });
            }
            grassColumns[c] = new SceneObject(engine, $"Column {c}", root).AddComponent<GrassColumn>(g => g.customGrassPainters = fields);
        }

        // The engine gets its references only now, when all the objects exist. A null camera is
        // passed on as it is, for levels tested without a follow camera.
        level.playerController = playerController;
        level.aIVehicleControllers = aiControllers;
        level.cameraController = camera;
        level.grassColumns = grassColumns;
        level.maxGrassHay = maxGrassHay;
        level.unloadAreas = tubAreas;
        level.respawnPoints = respawns;

        return new LevelContent
        {
            Level = level,
            Player = playerController,
            AIs = aiControllers,
            Tubs = tubAreas,
            Columns = grassColumns,
            SpawnPlaces = places,
        };
    }
}
