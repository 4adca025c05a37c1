/*
 * Checks how a GrassColumn settles the colours of its fields and grows their grass, on small
 * fields built by GrassFixture. The Column helper makes the fields and hands them to a new column;
 * most tests then call Init with a list, an empty list or null and read the fields' colour and
 * painter. Choose, the weighted pick, is tested alone because it is static and needs no scene.
 */
using HarvestRace.Game.Grass;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour.Grass;

public sealed class GrassColumnTests
{
    private static (GrassFixture F, GrassColumn Column, CustomGrassPainter[] Fields) Column(params VehicleColor[] colors)
    {
        var f = new GrassFixture();
        var fields = colors.Select((c, k) => f.Field(c, 2, name: $"Field {k}")).ToArray();
        var column = new SceneObject(f.Engine, "Column").AddComponent<GrassColumn>(c => c.customGrassPainters = fields);
        return (f, column, fields);
    }

    /// <summary>
    /// The weights need not sum to one, since u is scaled by their total. With weights 1, 1, 1 and
    /// u = 0.5, x starts at 1.5, is not below the first weight, drops to 0.5 and is below the
    /// second, so the answer is index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f }, 0f, 0f)]
    [InlineData(new[] { 1f, 1f, 1f }, 1f, 2f)]      // x runs 3w, 2w, w, never below w: the fall-back answers
    [InlineData(new[] { 1f, 1f, 1f }, 0.5f, 1f)]
    [InlineData(new[] { 1f, 2f, 3f }, 0.5f, 2f)]    // x = 3: not below 1, then 2 not below 2, then 0 below 3
    [InlineData(new[] { 4f }, 1f, 0f)]
    public void Choose_picks_by_weight_and_falls_back_to_the_last(float[] probs, float u, float expected)
    {
        Assert.Equal(expected, GrassColumn.Choose(probs, u));
    }

    [Fact]
    public void Init_with_one_colour_makes_every_field_that_colour()
    {
        var (_, column, fields) = Column(VehicleColor.Blue, VehicleColor.Green, VehicleColor.Yellow);
        column.Init([VehicleColor.Red]);
        Assert.All(fields, field =>
        {
            Assert.Equal(VehicleColor.Red, field.targetVehicleColor);
            Assert.Equal("Patch Red", field.grassPainter!.Owner.Name);
        });
    }

    [Fact]
    public void Init_with_a_list_draws_only_listed_colours_and_all_of_them_over_many_fields()
    {
        // The fields start yellow, which is not in the list below, so a field that Init passed
        // over would show up in the set. Forty fields make it very unlikely that an even draw
        // misses red or blue.
        var (_, column, fields) = Column([.. Enumerable.Repeat(VehicleColor.Yellow, 40)]);
        column.Init([VehicleColor.Red, VehicleColor.Blue]);
        var drawn = fields.Select(x => x.targetVehicleColor).ToHashSet();
        Assert.Equal([VehicleColor.Blue, VehicleColor.Red], drawn.Order());
    }

    [Fact]
    public void Init_without_a_list_keeps_scene_colours_or_draws_from_all_four()
    {
        var (_, column, fields) = Column([.. Enumerable.Repeat(VehicleColor.Green, 40)]);
        column.Init(null);
        Assert.All(fields, x => Assert.Equal(VehicleColor.Green, x.targetVehicleColor));
        Assert.All(fields, x => Assert.NotNull(x.grassPainter));

        column.randomizeGrassColor = true;
        column.Init();
        Assert.Equal(4, fields.Select(x => x.targetVehicleColor).Distinct().Count());
    }

    [Fact]
    public void An_empty_colour_list_keeps_the_fields_colours_and_regrows_them()
    {
        var (f, column, fields) = Column(VehicleColor.Green, VehicleColor.Red);
        using var capture = f.Engine.Log.Capture();
        column.Init([]);
        Assert.Equal([VehicleColor.Green, VehicleColor.Red], fields.Select(x => x.targetVehicleColor));
        Assert.All(fields, x => Assert.NotNull(x.grassPainter));
        Assert.Contains(capture.Texts, t => t.StartsWith("GrassColumn -- Init: no colours"));
    }

    [Fact]
    public void Fields_of_a_colour_come_in_column_order_and_a_colour_without_fields_gives_nothing()
    {
        var (_, column, fields) = Column(VehicleColor.Red, VehicleColor.Blue, VehicleColor.Red);
        // No Init is needed here: the lookup works on the colours the fields were built with. A
        // colour without fields gives null, not an empty result, so callers must check for it.
        Assert.Equal([fields[0], fields[2]], column.GetGrassPaintOfColor(VehicleColor.Red)!);
        Assert.Null(column.GetGrassPaintOfColor(VehicleColor.Yellow));
        column.customGrassPainters = null;
        Assert.Null(column.GetGrassPaintOfColor(VehicleColor.Red));
    }

    [Fact]
    public void Init_stops_a_running_regrowth_timer()
    {
        var (f, column, fields) = Column(VehicleColor.Green);
        column.Init([VehicleColor.Green]);
        // The patch's four points lie at x and z of plus or minus 0.25, about 0.35 from the
        // mower's axis, so a cutter size of 1 reaches them and the timer starts.
        fields[0].MowGrass(f.Mower, 1f);
        Assert.True(fields[0].isRespawnTimerStarted);
        column.Init([VehicleColor.Green]);
        Assert.False(fields[0].isRespawnTimerStarted);
    }
}
