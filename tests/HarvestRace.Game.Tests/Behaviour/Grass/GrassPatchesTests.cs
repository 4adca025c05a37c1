/*
 * Checks the grass patch templates that GrassPatches generates, one for each of the four colours.
 * Most tests build templates for a field size, spawn them into an engine and read the point lists
 * of the resulting GeometryGrassPainter. They cover repeatable output, copies that stay
 * independent while sharing authored points, density and colour ranges, and odd sizes. The last
 * test puts the templates into a CustomGrassPainter and runs a full cycle of spawning, mowing and
 * regrowing.
 */
using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour.Grass;

public sealed class GrassPatchesTests
{
    /// <summary>
    /// Index of the strongest channel in red, green, blue order, matching the list that Channels
    /// returns. Yellow has no entry because two of its channels are strong, so its absence sends
    /// the shade check to a separate branch.
    /// </summary>
    private static readonly Dictionary<VehicleColor, int> Dominant = new()
    {
        [VehicleColor.Blue] = 2,
        [VehicleColor.Green] = 1,
        [VehicleColor.Red] = 0,
    };

    [Fact]
    public void Templates_come_one_per_colour_in_colour_order_and_the_same_arguments_give_the_same_points()
    {
        var engine = ScratchEngine.Create();
        var a = GrassPatches.Templates(engine.Log, new Vector2(12, 12));
        var b = GrassPatches.Templates(engine.Log, new Vector2(12, 12));
        Assert.Equal(4, a.Length);
        for (var c = 0; c < 4; c++)
        {
            // The two copies come from separate Templates calls, so equal lists show that the
            // points depend on the arguments and not on anything that changes between calls.
            var pa = engine.Spawn(a[c]).Get<GeometryGrassPainter>()!;
            var pb = engine.Spawn(b[c]).Get<GeometryGrassPainter>()!;
            Assert.Equal($"GrassPatch {(VehicleColor)c}", pa.Owner.Name);
            Assert.Equal(pa.positions, pb.positions);
            Assert.Equal(pa.colors, pb.colors);
            Assert.Equal(pa.normals, pb.normals);
            Assert.Equal(pa.length, pb.length);
            // Two copies never share lists, only the authored points behind them.
            Assert.NotSame(pa.positions, pb.positions);
        }
    }

    [Fact]
    public void Copies_of_a_template_read_its_points_in_place_but_mowing_or_changing_one_leaves_the_others_whole()
    {
        var f = new GrassFixture();
        var template = GrassPatches.Templates(f.Engine.Log, new Vector2(6, 6))[(int)VehicleColor.Red];
        var mown = f.Engine.Spawn(template).Get<GeometryGrassPainter>()!;
        var other = f.Engine.Spawn(template).Get<GeometryGrassPainter>()!;
        // ToList takes real snapshots before any mowing. Keeping the painter's own lists instead
        // would compare them with themselves after they had changed.
        var whole = (mown.positions.ToList(), mown.colors.ToList(), mown.normals.ToList(), mown.length.ToList(), mown.indicies.ToList());

        mown.RefreshMesh();
        for (var x = -2f; x <= 2f; x += 1f)
        {
            f.Mower.Transform.Position = new Vector3(x, 4, 0);
            mown.RemoveGrass(f.Mower, 0.8f);
        }
        // Reading BuiltMesh is done only for its side effect. It must come before the snapshot
        // below, or the list could still hold gaps left by the mowing.
        _ = mown.BuiltMesh; // every list closes its gaps
        var left = mown.positions.ToList();
        // Each list is changed in a different way (overwrite, insert, remove, shorten), while
        // positions was already changed by mowing. Any of these writing through to the shared
        // authored points would show up in the other copies.
        mown.colors[0] = new Color4(9, 9, 9);
        mown.normals.Insert(0, Vector3.UnitX);
        mown.length.RemoveAt(0);
        mown.indicies.Shorten(3);

        Assert.True(mown.i < whole.Item1.Count);
        // One copy was spawned before the changes and the other is spawned after them, so both
        // existing copies and the template itself are shown to be whole.
        foreach (var p in new[] { other, f.Engine.Spawn(template).Get<GeometryGrassPainter>()! })
        {
            Assert.Equal(whole.Item1, p.positions);
            Assert.Equal(whole.Item2, p.colors);
            Assert.Equal(whole.Item3, p.normals);
            Assert.Equal(whole.Item4, p.length);
            Assert.Equal(whole.Item5, p.indicies);
        }
        // The copies share one grid over the authored points; what one mowed is still there for the other to mow.
        for (var x = -2f; x <= 2f; x += 1f)
        {
            f.Mower.Transform.Position = new Vector3(x, 4, 0);
            other.RemoveGrass(f.Mower, 0.8f);
        }
        // The same five passes over an untouched copy must leave the same points in the same
        // order. A shared grid that remembered the first copy's cuts would leave more points here.
        Assert.Equal(left, other.positions);
    }

    [Theory]
    [InlineData(12f, 12f, 30f)]
    [InlineData(20f, 10f, 60f)]
    [InlineData(10f, 10f, GrassPatches.DefaultDensity)]
    public void A_patch_fills_its_field_at_its_density_row_by_row_with_shades_of_its_colour(float w, float l, float density)
    {
        var engine = ScratchEngine.Create();
        var templates = GrassPatches.Templates(engine.Log, new Vector2(w, l), density);
        for (var c = 0; c < 4; c++)
        {
            var root = engine.Spawn(templates[c]);
            var p = root.Get<GeometryGrassPainter>()!;
            var n = p.positions.Count;
            // Density is blades per unit of area, with a tenth of leeway either way. A 12 by 12
            // field at 30 aims at 4320 blades, so 3888 to 4752 pass.
            Assert.InRange(n, w * l * density * 0.9f, w * l * density * 1.1f);
            Assert.Equal(n, p.i);
            Assert.Equal(Enumerable.Range(0, n), p.indicies);
            Assert.All(p.positions, q => Assert.True(MathF.Abs(q.X) <= w / 2 && MathF.Abs(q.Z) <= l / 2 && q.Y == 0));
            // Normals are of unit length within rounding and lean less than about 26 degrees from
            // upright, as the cosine of that angle is 0.9.
            Assert.All(p.normals, q => Assert.True(MathF.Abs(q.Length() - 1) < 1e-4f && q.Y > 0.9f));
            Assert.All(p.length, q => Assert.True(q.X is > 0.2f and < 0.7f && q.Y is > 0.02f and < 0.08f));

            // Spatially ordered: along the list, z climbs row by row and never jumps back by more than a row.
            var spacing = 1f / MathF.Sqrt(density);
            for (var k = 1; k < n; k++) Assert.True(p.positions[k].Z > p.positions[k - 1].Z - 1.2f * spacing);

            if (Dominant.TryGetValue((VehicleColor)c, out var channel))
                Assert.All(p.colors, col => Assert.Equal(channel, Channels(col).IndexOf(Channels(col).Max())));
            else // yellow: red and green both well above blue
                Assert.All(p.colors, col => Assert.True(col.R > col.B + 0.15f && col.G > col.B + 0.15f));
            Assert.True(p.colors.Distinct().Count() > n / 2); // shades, not one flat colour

            // Once its field builds it, the renderer finds a point mesh on the holder and draws it as grass.
            p.RefreshMesh();
            Assert.Equal(MeshTopology.Points, root.Get<MeshHolder>()!.Mesh!.Topology);
        }
    }

    private static List<float> Channels(Color4 c) => [c.R, c.G, c.B];

    /// <summary>
    /// Negative and NaN inputs must still end in at least one blade at a finite place, and no input
    /// may push a patch past its painter's grassLimit.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 30f)]   // would be 300,000 blades: held at the patch limit
    [InlineData(-5f, float.NaN, 30f)]
    [InlineData(12f, 12f, float.NaN)]
    [InlineData(12f, 12f, -3f)]
    public void Sizes_and_densities_out_of_range_still_give_usable_patches(float w, float l, float density)
    {
        var engine = ScratchEngine.Create();
        foreach (var t in GrassPatches.Templates(engine.Log, new Vector2(w, l), density))
        {
            var p = engine.Spawn(t).Get<GeometryGrassPainter>()!;
            Assert.InRange(p.positions.Count, 1, p.grassLimit);
            Assert.All(p.positions, q => Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Z)));
        }
    }

    [Fact]
    public void The_density_for_a_level_spreads_the_blade_budget_over_its_fields()
    {
        // The argument acts as an area: budget divided by area gives blades per unit. A small area
        // such as 10 would give too dense a patch and is held at MaxDensity, while zero falls back
        // to the default instead of dividing by zero.
        Assert.Equal(GrassPatches.BladeBudget / 1728f, GrassPatches.DensityFor(1728f), 3);
        Assert.Equal(GrassPatches.MaxDensity, GrassPatches.DensityFor(10f));
        Assert.Equal(GrassPatches.DefaultDensity, GrassPatches.DensityFor(0f));
    }

    [Fact]
    public void A_field_with_authored_templates_mows_and_regrows()
    {
        var f = new GrassFixture();
        var field = new SceneObject(f.Engine, "Field").AddComponent<CustomGrassPainter>(x =>
        {
            x.targetVehicleColor = VehicleColor.Blue;
            x.grassPrefabs = GrassPatches.Templates(f.Engine.Log, new Vector2(10, 10));
        });
        // SpawnGrass has to run first, because the total and the mowing both need a grown patch.
        field.SpawnGrass();
        var total = field.TotalGrassCount;
        field.MowGrass(f.Mower, 1f);
        // About pi blades per unit of density under a cutter of radius 1.
        Assert.InRange(field.RemovedGrassCount, 2.2f * GrassPatches.DefaultDensity, 4.2f * GrassPatches.DefaultDensity);
        // Nothing calls MowGrass during this run, so the field is left alone long enough to regrow
        // and its count returns to the full total.
        f.Engine.RunSeconds(5.1f);
        Assert.Equal(0, field.RemovedGrassCount);
        Assert.Equal(total, field.grassPainter!.i);
    }
}
