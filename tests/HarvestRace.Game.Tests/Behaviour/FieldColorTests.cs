using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// Field colours are drawn per column from the tubs' colours, which now and then left a racer with no field of
/// its own: the player could only wait for a rival to finish. Every set-up now gives every racer a field, and
/// changes the seeded draw only where it had to, one field per racer short of one.
/// </summary>
public sealed class FieldColorTests
{
    private const int Seeds = 60;

    [Theory]
    [MemberData(nameof(LevelContent.ShippedLevels), MemberType = typeof(LevelContent))]
    public void Every_racer_has_a_field_of_its_colour_after_every_set_up_and_the_draw_changes_only_where_it_must(int index)
    {
        var definition = LevelLoader.LoadShipped().Levels[index];
        var drawsShort = 0;
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // The columns' draw alone, on a twin engine with the same seed: nothing before the columns draws.
            List<VehicleColor> drawn;
            using (var twin = new TestGame(seed))
            {
                var alone = LevelBuilder.Build(twin.Engine, index, definition).Engine;
                List<VehicleColor> tubColors = [.. definition.Tubs.Select(t => t.Color).Distinct()];
                foreach (var column in alone.grassColumns!) column.Init(tubColors);
                drawn = Colors(alone);
            }

            using var game = new TestGame(seed);
            var level = LevelBuilder.Build(game.Engine, index, definition).Engine;
            LevelController.CurrentLevelEngine = level;
            level.InitLevel();
            var racers = Racers(level);
            var given = Colors(level);
            var short_ = racers.Count(c => !drawn.Contains(c));
            if (short_ > 0) drawsShort++;
            Assert.All(racers, c => Assert.Contains(c, given));
            Assert.Equal(short_, drawn.Zip(given).Count(p => p.First != p.Second));

            for (var restart = 0; restart < 4; restart++)
            {
                level.RestartLevel();
                var restarted = Colors(level);
                Assert.All(racers, c => Assert.Contains(c, restarted));
                // Home fields keep their colour through every colouring.
                foreach (var column in level.grassColumns!)
                    Assert.All(column.customGrassPainters!.Where(f => f.keptColor is not null), f => Assert.Equal(f.keptColor, f.targetVehicleColor));
            }
            LevelController.CurrentLevelEngine = null;
        }

        // Every racer of a shipped level has a home field that keeps its colour: no draw leaves one short.
        Assert.Equal(0, drawsShort);
        Assert.All([definition.Player.Color, .. definition.Rivals.Select(r => r.Color)], c => Assert.Contains(definition.Columns.SelectMany(col => col.Fields), f => f.KeepColor && f.Color == c));
    }

    [Fact]
    public void Three_racers_over_three_fields_always_end_with_one_field_each_grown_full()
    {
        using var game = new TestGame();
        var level = new World.Scenes.SceneObject(game.Engine, "Level").AddComponent<LevelEngine>();
        var c = LevelContent.Build(level, VehicleColor.Blue, [VehicleColor.Blue, VehicleColor.Red, VehicleColor.Green],
            [VehicleColor.Red, VehicleColor.Green], columns: 1, fieldsPerColumn: 3);
        LevelController.CurrentLevelEngine = level;

        // Each set-up draws afresh from the stream.
        for (var setUp = 0; setUp < 60; setUp++)
        {
            level.InitLevel();
            Assert.Equal([VehicleColor.Blue, VehicleColor.Green, VehicleColor.Red], c.Fields.Select(f => f.targetVehicleColor).Order());
            Assert.All(c.Fields, f => Assert.True(f.TotalGrassCount > 0 && f.RemovedGrassCount == 0));
            Assert.All(c.AIs, ai => Assert.Single(ai.targetGrassList!));
        }
        Assert.DoesNotContain(game.Warnings, w => w.Contains("ColorFields", StringComparison.Ordinal));
        LevelController.CurrentLevelEngine = null;
    }

    [Fact]
    public void The_field_that_changes_is_the_one_nearest_the_racer_short_of_one()
    {
        var sameDraws = 0;
        for (var seed = 1; seed <= 80; seed++)
        {
            using var game = new TestGame(seed);
            var level = new World.Scenes.SceneObject(game.Engine, "Level").AddComponent<LevelEngine>();
            // The player stands at the origin; of the column's fields at z = -10, 0 and 10 the middle one is nearest.
            // The rival at (-15, 0, 0) is nearest the middle one too.
            var c = LevelContent.Build(level, VehicleColor.Blue, [VehicleColor.Blue, VehicleColor.Red], [VehicleColor.Red], columns: 1, fieldsPerColumn: 3);
            LevelController.CurrentLevelEngine = level;
            level.InitLevel();
            var changed = game.Log.Lines.Count(l => l.Text.Contains("ColorFields", StringComparison.Ordinal));
            LevelController.CurrentLevelEngine = null;
            var colors = c.Fields.Select(f => f.targetVehicleColor).ToArray();
            Assert.Contains(VehicleColor.Blue, colors);
            Assert.Contains(VehicleColor.Red, colors);
            if (changed == 0) continue;
            sameDraws++;
            Assert.Equal(1, changed);
            Assert.Equal(colors[0], colors[2]);
            Assert.NotEqual(colors[0], colors[1]);
        }
        // Three fields, two colours: one draw in four gives all three the same colour.
        Assert.InRange(sameDraws, 5, 40);
    }

    private static List<VehicleColor> Racers(LevelEngine level) =>
        [level.playerController!.GetVehicleColor, .. level.aIVehicleControllers.Select(a => a.GetVehicleColor)];

    private static List<VehicleColor> Colors(LevelEngine level) =>
        [.. level.grassColumns!.SelectMany(c => c.customGrassPainters!).Select(f => f.targetVehicleColor)];
}
