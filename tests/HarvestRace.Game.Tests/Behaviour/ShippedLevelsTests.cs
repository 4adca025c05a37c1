/*
 * Checks the level files that ship with the game as data, then builds each one to check its
 * rivals' speeds. The level set is loaded once into a static field and only read by the tests. A
 * level's place in that list is its index, so the tests on order and rising difficulty depend on
 * the files' sorted names.
 */
using HarvestRace.Game.Level;

namespace HarvestRace.Game.Tests.Behaviour;

public class ShippedLevelsTests
{
    private static readonly LevelSet Shipped = LevelLoader.LoadShipped();

    [Fact]
    public void Every_shipped_level_file_loads()
    {
        Assert.Empty(Shipped.Errors);
        Assert.True(Shipped.Levels.Count >= 8);
        // The order is ordinal, so file names need padded numbers: "10" would sort before "2".
        Assert.Equal(Shipped.Levels.Select(l => l.FileName).Order(StringComparer.Ordinal), Shipped.Levels.Select(l => l.FileName));
    }

    [Fact]
    public void The_levels_rise_from_one_rival_on_an_open_farm_to_three_among_fatal_hazards()
    {
        var first = Shipped.Levels[0];
        var last = Shipped.Levels[^1];
        Assert.Single(first.Rivals);
        Assert.Empty(first.Obstacles);
        Assert.Equal(3, last.Rivals.Count);
        Assert.Contains(last.Obstacles, o => o.Fatal);
        Assert.Contains(last.Obstacles, o => o.Kind == "fence");
        Assert.Contains(last.Obstacles, o => o.Kind == "rock");
        // Neighbours may be equal, but neither the rivals nor the stack limit may fall from one
        // level to the next.
        for (var i = 1; i < Shipped.Levels.Count; i++)
        {
            Assert.True(Shipped.Levels[i].Rivals.Count >= Shipped.Levels[i - 1].Rivals.Count, $"level {i + 1} has fewer rivals");
            Assert.True(Shipped.Levels[i].MaxGrassHay >= Shipped.Levels[i - 1].MaxGrassHay, $"level {i + 1} has a lower stack limit");
        }
    }

    [Fact]
    public void The_levels_differ_in_colours_layouts_and_stack_limits()
    {
        Assert.True(Shipped.Levels.Select(l => l.Player.Color).Distinct().Count() >= 4);
        Assert.True(Shipped.Levels.Select(l => l.MaxGrassHay).Distinct().Count() >= 4);
        // A layout here is the sequence of field positions only, so two levels that differ just in
        // colours or obstacles count as the same.
        var layouts = Shipped.Levels.Select(l => string.Join(";", l.Columns.SelectMany(c => c.Fields).Select(f => f.Position))).ToList();
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void Each_rival_and_each_player_tub_can_play_its_part()
    {
        foreach (var level in Shipped.Levels)
        {
            // A rival needs a tub of its own colour, and every tub of the player's colour must
            // have its Cow set.
            Assert.All(level.Rivals, r => Assert.Contains(level.Tubs, t => t.Color == r.Color));
            Assert.All(level.Tubs.Where(t => t.Color == level.Player.Color), t => Assert.True(t.Cow));
            // The last entry's time must be above zero; an empty clip would throw here.
            Assert.True(level.BeginClip[^1].Time > 0);
        }
    }

    [Fact]
    public void A_rivals_speed_from_its_level_file_is_the_speed_it_drives_at_and_without_one_it_keeps_its_own()
    {
        using var game = new Support.TestGame();
        for (var index = 0; index < Shipped.Levels.Count; index++)
        {
            var definition = Shipped.Levels[index];
            var built = LevelBuilder.Build(game.Engine, index, definition).Engine;
            for (var i = 0; i < definition.Rivals.Count; i++)
            {
                // A level file may leave the speed out, in which case the AI template's default is
                // expected. Rivals and built controllers are matched by index, so the builder has
                // to keep the file's order.
                var expected = definition.Rivals[i].Speed ?? Harvesters.HarvesterTemplate.DefaultProperty(VehicleOwner.AI).moveSpeed;
                Assert.Equal(expected, built.aIVehicleControllers[i].vehicleProperty.moveSpeed);
            }
            // Removes the built level before the next one is built in the same game.
            built.Owner.Destroy();
        }
    }
}
