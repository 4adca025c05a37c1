/*
 * Tests LevelEngine on a small level built in code, without the HUD or the level controller. Each
 * test calls Make for a level with chosen colours, usually runs InitLevel, then drives the engine
 * directly and steps the game loop where time matters. Random draws, tub choice, camera placement
 * and restart are each checked through the objects LevelContent returns. The completion event and
 * the current level engine are static, so the constructor and Dispose clear them around each test.
 */
using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;
using static HarvestRace.Game.VehicleColor;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own game, while the static
/// members of LevelController outlive it and have to be reset by hand.
/// </summary>
public sealed class LevelEngineTests : IDisposable
{
    private readonly TestGame _game = new(seed: 3);

    public LevelEngineTests()
    {
        // Handlers left on this static event by an earlier test would otherwise still run when
        // this one completes a level.
        LevelController.levelCompletionEvent = null;
        _ = GameManager.Instance;
    }

    public void Dispose()
    {
        // The engine quits while the current level engine is still set. Only then is the static
        // reference dropped, so that the next test cannot pick up an object of this game.
        _game.Engine.Quit();
        LevelController.CurrentLevelEngine = null;
        _game.Dispose();
    }

    private Engine Engine => _game.Engine;

    /// <summary>
    /// Makes the level engine current before its content is built. The hay limit is fixed at 4
    /// here, which is the StackLimit the tests expect from every tub after InitLevel.
    /// </summary>
    private LevelContent Make(VehicleColor player, VehicleColor[] tubs, VehicleColor[] ais, int columns = 2, int fieldsPerColumn = 6, CameraController? camera = null)
    {
        var level = new SceneObject(Engine, "Level").AddComponent<LevelEngine>();
        LevelController.CurrentLevelEngine = level;
        return LevelContent.Build(level, player, tubs, ais, maxGrassHay: 4, columns: columns, fieldsPerColumn: fieldsPerColumn, camera: camera);
    }

    [Fact]
    public void InitLevel_colours_the_fields_only_with_tub_colours_before_the_AI_asks_for_them()
    {
        var c = Make(Red, [Red, Blue, Red, Green], [Blue, Green]);
        Assert.All(c.Fields, f => Assert.Equal(Yellow, f.targetVehicleColor)); // the scene's colour, no tub has it

        c.Level.InitLevel();

        // The colour list holds each tub colour once, in order of first appearance: Red, Blue,
        // Red, Green gives Red, Blue, Green.
        Assert.Equal([Red, Blue, Green], c.Level.ColorList);
        Assert.All(c.Fields, f => Assert.Contains(f.targetVehicleColor, new[] { Red, Blue, Green }));
        Assert.All(c.Tubs, t => Assert.Equal(4, t.StackLimit));
        foreach (var ai in c.AIs)
        {
            // Had the AI asked before the columns were coloured, it would hold no field at all.
            var ofColor = c.Fields.Where(f => f.targetVehicleColor == ai.GetVehicleColor).ToList();
            // Without this check two empty lists would compare as equal below and the test would
            // prove nothing.
            Assert.NotEmpty(ofColor);
            Assert.Equal(ofColor, ai.targetGrassList);
        }
        Assert.True(c.Player.IsAlive);
        Assert.Equal(0, c.Level.PlayerScore);
    }

    [Fact]
    public void With_two_player_tubs_the_cow_eats_at_the_later_one_and_the_AI_is_sent_to_the_earlier()
    {
        var c = Make(Red, [Red, Blue, Red], [Blue]);
        c.Level.InitLevel();
        // Tub positions follow from the index: the red tubs are at x = 0 and x = 50, the blue one
        // at x = 25. Yellow has no tub, and the lookup answers with the zero vector instead of
        // failing.
        Assert.Equal(c.Tubs[0].Transform.Position, c.Level.GetGrassTubPositionOfColor(Red));
        Assert.Equal(c.Tubs[1].Transform.Position, c.Level.GetGrassTubPositionOfColor(Blue));
        Assert.Equal(Vector3.Zero, c.Level.GetGrassTubPositionOfColor(Yellow));

        // Both red tubs get a pile, so the cow that moves is not chosen merely because the other
        // tub is empty.
        c.Tubs[0].AddPileInTub();
        c.Tubs[2].AddPileInTub();
        var cowAt0 = c.Tubs[0].cowScript!.Transform.Position;
        var cowAt2 = c.Tubs[2].cowScript!.Transform.Position;
        var fed = 0;
        c.Level.AnimateLevelCompleteAnimation(() => fed++);
        // At 1.5 s the cow has made its jump but the feeding is not over. The second 1.5 s lets
        // the single pile be eaten, and the counter shows that the callback ran exactly once.
        Engine.RunSeconds(1.5f);
        Assert.Equal(cowAt0, c.Tubs[0].cowScript!.Transform.Position);
        Assert.NotEqual(cowAt2, c.Tubs[2].cowScript!.Transform.Position);
        Engine.RunSeconds(1.5f);
        Assert.Equal(1, fed);
    }

    [Fact]
    public void Without_a_field_of_its_colour_a_respawn_is_drawn_evenly_from_the_vehicle_own_places()
    {
        var c = Make(Red, [Red, Blue, Green], [Blue, Green]);
        c.Level.InitLevel();
        // No grass to come back near: only then is the place left to chance.
        foreach (var field in c.Fields) field.targetVehicleColor = Red;
        var places = c.SpawnPlaces[1].Select(p => p.Transform.Position).ToArray();
        var counts = new int[3];
        for (var i = 0; i < 3000; i++)
        {
            var at = c.Level.GetRespawnPoint(c.AIs[1]);
            // IndexOf compares positions exactly and gives -1 for a point that is not one of the
            // three places, such as one near a field or one of the first AI's.
            var k = Array.IndexOf(places, at);
            Assert.True(k >= 0, $"{at} is not one of the second AI's places");
            counts[k]++;
        }
        // An even draw gives about 1000 hits per place. The spread for 3000 draws is about 26, so
        // a margin of 120 allows for chance and still catches a skewed choice.
        Assert.All(counts, n => Assert.InRange(n, 880, 1120));
    }

    [Fact]
    public void A_vehicle_without_respawn_places_comes_back_at_the_origin_with_a_warning()
    {
        var c = Make(Red, [Red, Blue], [Blue]);
        // Two ways to have no place are covered: the AI keeps its entry but the entry lists no
        // places, while the player has no entry at all. Each call adds one warning, hence the
        // count of 2.
        c.Level.respawnPoints[0] = new RespawnPoint(c.AIs[0]);
        Assert.Equal(Vector3.Zero, c.Level.GetRespawnPoint(c.AIs[0]));
        Assert.Equal(Vector3.Zero, c.Level.GetRespawnPoint(c.Player));
        Assert.Equal(2, _game.Warnings.Count(w => w.StartsWith("LevelEngine -- GetRespawnPoint -- no respawn place")));
    }

    [Fact]
    public void The_fields_of_a_colour_come_column_by_column_or_nothing()
    {
        var c = Make(Red, [Red, Blue], [Blue], columns: 3, fieldsPerColumn: 4);
        c.Level.InitLevel();
        var expected = c.Columns.SelectMany(col => col.customGrassPainters!).Where(f => f.targetVehicleColor == Red).ToList();
        Assert.Equal(expected, c.Level.GetGrassesOfColor(Red));
        // A colour without fields yields null and not an empty list, so callers have to test for
        // null. Missing columns give the same answer.
        Assert.Null(c.Level.GetGrassesOfColor(Green));

        c.Level.grassColumns = null;
        Assert.Null(c.Level.GetGrassesOfColor(Red));
    }

    [Fact]
    public void InitLevel_puts_the_follow_camera_behind_the_player_and_a_restart_puts_it_back_there()
    {
        var camera = new SceneObject(Engine, "CameraRig").AddComponent<CameraController>(r =>
        {
            r.offsetValue = new Vector3(0, 14, -12);
            r.targetAxis = CameraController.CameraTargetAxis.Axis_XZ;
        });
        var c = Make(Green, [Green, Red], [Red], camera: camera);
        c.Level.InitLevel();
        Assert.True(camera.Follow);
        Assert.Equal(c.Player.cameraTarget!.Transform.Position + new Vector3(0, 14, -12), camera.Transform.Position);
        // This is the follow position right after InitLevel, kept to compare with the state after
        // the restart.
        var held = camera.lastDesirePos;

        GameManager.Instance!.BeginGamePlay();
        Engine.RunSeconds(1f);
        Assert.NotEqual(held, camera.Transform.Position);
        c.Level.RestartLevel();
        Assert.Equal(held, camera.lastDesirePos);
        Assert.Equal(held, camera.Transform.Position); // a jump back to the start view, not a glide from the last try
        Assert.True(camera.Follow);
    }

    [Fact]
    public void RestartLevel_resets_score_tubs_and_vehicles_and_plays_at_once()
    {
        var c = Make(Red, [Red, Blue], [Blue]);
        c.Level.InitLevel();
        var start = c.Player.vehicle.Transform.Position;
        var startRotation = c.Player.vehicle.Transform.Rotation;
        var aiStart = c.AIs[0].vehicle.Transform.Position;
        var manager = GameManager.Instance!;
        manager.BeginGamePlay();
        Engine.RunSeconds(1.5f);
        Assert.NotEqual(start, c.Player.vehicle.Transform.Position);
        c.Tubs[0].AddPileInTub();
        c.Tubs[1].AddPileInTub();
        c.Level.AddScore();
        // Gameplay and vehicles are stopped first, as at the end of a race, so the restart has to
        // set both going again by itself.
        manager.StopGamePlay();
        c.Level.StopAllVehicles();
        Assert.False(c.Player.IsMoving);
        Assert.All(c.AIs, ai => Assert.False(ai.IsMoving));

        c.Level.RestartLevel();

        Assert.True(manager.GameplayStarted);
        Assert.Equal(0, c.Level.PlayerScore);
        Assert.Equal(start, c.Player.vehicle.Transform.Position);
        Assert.Equal(startRotation, c.Player.vehicle.Transform.Rotation);
        Assert.Equal(aiStart, c.AIs[0].vehicle.Transform.Position);
        Assert.All(c.Tubs, t => Assert.Equal(0, t.StackCount));
        Assert.All(c.Tubs, t => Assert.Equal(4, t.StackLimit));
        Assert.Equal([Red, Blue], c.Level.ColorList);
        // The AI is reset after the fields got their new colours, so it holds this attempt's fields.
        var blueFields = c.Fields.Where(f => f.targetVehicleColor == Blue).ToList();
        Assert.NotEmpty(blueFields);
        Assert.Equal(blueFields, c.AIs[0].targetGrassList);
        // Counts and positions are right as soon as RestartLevel returns, but the pile objects
        // under the tubs and the player's movement are checked only after one frame of the loop.
        Engine.RunFrames(1);
        Assert.All(c.Tubs, t => Assert.Equal(0, t.stackContainer!.Transform.ChildCount));
        Assert.True(c.Player.IsMoving);
    }

    [Fact]
    public void A_level_without_a_player_tub_warns_instead_of_feeding()
    {
        var c = Make(Yellow, [Red, Blue], [Blue]);
        c.Level.InitLevel();
        var fed = false;
        c.Level.AnimateLevelCompleteAnimation(() => fed = true);
        // Five seconds would be enough for feeding even a full stack of 4 piles (1 + 1 + 4 × 0.7 =
        // 4.8 s), so a callback that was merely late would be noticed.
        Engine.RunSeconds(5f);
        Assert.False(fed);
        Assert.Contains(_game.Warnings, w => w.StartsWith("LevelEngine -- AnimateLevelCompleteAnimation"));
    }
}
