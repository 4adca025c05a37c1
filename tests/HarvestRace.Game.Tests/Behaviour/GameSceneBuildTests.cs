/*
 * Builds the real game scene and compares it, level by level, with the shipped level files it was
 * made from. Each level file must have one level engine and one end-camera entry at the same
 * index, and the loop relies on that shared order. Expected values come from the loaded files, so
 * editing a level needs no change here unless the mapping rules themselves change.
 */
using HarvestRace.Game.Grass;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public class GameSceneBuildTests
{
    /// <summary>
    /// Collects the components of one type below a level's root into a fresh list, so that levels
    /// are counted separately.
    /// </summary>
    private static List<T> All<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.FindAllInChildren(found);
        return found;
    }

    [Fact]
    public void The_game_scene_holds_one_level_engine_per_level_file_laid_out_as_the_file_says()
    {
        var shipped = LevelLoader.LoadShipped().Levels;
        using var run = new RaceRun(autoplay: false);
        run.Engine.RunFrames(1);
        var controller = run.Engine.FindFirst<LevelController>()!;
        Assert.Equal(shipped.Count, controller.levelEngines.Length);
        Assert.NotNull(controller.gameHUD);
        Assert.Equal(shipped.Count, controller.cineCamController!.cineEndDatas.Length);

        for (var i = 0; i < shipped.Count; i++)
        {
            var level = shipped[i];
            var engine = controller.levelEngines[i];
            var root = engine.Owner;
            // Only the first level's root starts switched on; the others are built but stay off.
            Assert.Equal(i == 0, root.IsOn);
            Assert.Equal(level.MaxGrassHay, engine.MaxGrassHay);
            Assert.Equal(level.Player.Color, engine.playerController!.GetVehicleColor);
            Assert.Equal(level.Rivals.Select(r => r.Color), engine.aIVehicleControllers.Select(a => a.GetVehicleColor));
            Assert.Equal(level.Tubs.Select(t => t.Color), engine.UnloadAreas.Select(t => t.targetColor));
            // There is one respawn point for each rival and none for the player.
            Assert.Equal(level.Rivals.Count, engine.respawnPoints.Count);

            var fields = All<CustomGrassPainter>(root);
            Assert.Equal(level.Columns.Sum(c => c.Fields.Count), fields.Count);
            Assert.All(fields, f => Assert.Equal("CropField", f.Owner.Tag));

            var colliders = All<Collider>(root);
            Assert.Contains(colliders, c => c.Owner.Name == "Ground" && c.Owner.Layer == 0 && !c.IsTrigger);
            // Layer 10 holds more than the file's obstacles, so objects named Body and the
            // boundary pieces are filtered out by name before counting. A new kind of object on
            // this layer would upset the count.
            var obstacles = colliders.Where(c => c.Owner.Layer == 10 && c.Owner.Name != "Body" && !c.Owner.Name.StartsWith("Boundary", StringComparison.Ordinal)).ToList();
            Assert.Equal(level.Obstacles.Count, obstacles.Count);
            // The Respawn tag is how an obstacle marked fatal in the file shows up in the scene.
            Assert.Equal(level.Obstacles.Count(o => o.Fatal), obstacles.Count(c => c.Owner.HasTag("Respawn")));

            var end = controller.cineCamController.cineEndDatas[i];
            Assert.Equal(level.LevelComplete.Vantage, end.camPosition!.Transform.Position);
            // It looks at the head of the cow beside the player's tub (a marker there: the view glides to its height).
            var cow = end.targetGO!.Transform.Parent!.SceneObject.FindInChildren<CowScript>()!;
            Assert.True(System.Numerics.Vector3.Distance(cow.Transform.Position + new System.Numerics.Vector3(0, 1.1f, 0), end.targetGO.Transform.Position) < 1e-3f);
        }
    }
}
