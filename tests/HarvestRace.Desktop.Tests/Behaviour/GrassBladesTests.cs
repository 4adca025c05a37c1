/*
 * Checks that GrassBlades, which turns a mesh of points into cells of blade triangles, ends with
 * the same blades whether it is updated step by step or built in one go. The tests Sync a patch,
 * Sync an altered copy on the same object, and compare with a new GrassBlades that has only seen
 * the final patch. Changed and Without make the altered copies, and Triangles puts the blades in
 * an order that does not depend on the cells. Two further tests cover thinning with distance and
 * the order of blades inside a cell.
 */
using System.Numerics;
using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;

namespace HarvestRace.Desktop.Tests.Behaviour;

public sealed class GrassBladesTests
{
    /// <summary>
    /// Every Sync gets this same light direction, so two builds can differ only because of their
    /// patches.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

    /// <summary>
    /// The two mowing changes only take points out; the others add a point or alter one that stays.
    /// That difference decides whether cells may be left alone.
    /// </summary>
    public enum Change
    {
        MowDisk,
        MowEverything,
        RecolorOnePoint,
        RegrowOnePoint,
        MovePoint,
    }

    [Theory]
    [InlineData(Change.MowDisk, true)]
    [InlineData(Change.MowEverything, true)]
    [InlineData(Change.RecolorOnePoint, false)]
    [InlineData(Change.RegrowOnePoint, false)]
    [InlineData(Change.MovePoint, false)]
    public void After_any_change_the_blades_are_those_a_fresh_build_makes(Change change, bool onlyTakenOut)
    {
        var patch = SmokeScene.GrassPatch(6000, 12f, new Color4(0.3f, 0.6f, 0.9f));
        var blades = new GrassBlades();
        blades.Sync(patch, Sun);
        Assert.True(blades.CellCount >= 4, $"a 6,000-blade patch is split into cells, got {blades.CellCount}");
        // The first build's flags are cleared so that any flag found later was set by the second
        // Sync.
        foreach (var cell in blades.Cells) cell.Changed = false;

        var changed = Changed(patch, change);
        blades.Sync(changed, Sun);
        var fresh = new GrassBlades();
        fresh.Sync(changed, Sun);

        Assert.Equal(Triangles(fresh), Triangles(blades));
        // One blade stands for one point, so the count must follow the patch.
        Assert.Equal(GrassBlades.CountPoints(changed), blades.Blades);
        // Only a mowing change leaves the cells it did not touch alone.
        var untouched = blades.Cells.Take(blades.CellCount).Count(c => !c.Changed);
        // MowEverything is left out because it leaves no point standing, and so no cell away from
        // the cut.
        if (onlyTakenOut && change == Change.MowDisk) Assert.True(untouched > 0, "cells away from the cut are not uploaded again");
        // One recoloured or moved point among thousands must still flag every cell in use.
        if (!onlyTakenOut) Assert.Equal(0, untouched);
    }

    [Fact]
    public void Mowing_twice_in_a_row_keeps_matching_a_fresh_build()
    {
        var patch = SmokeScene.GrassPatch(5000, 10f, new Color4(0.9f, 0.3f, 0.2f));
        var blades = new GrassBlades();
        blades.Sync(patch, Sun);
        // The first cut is a disk spanning x from -4 to 0 and the second takes x above 3, so the
        // second Sync has to work from an already thinned state. The Y of these Vector2 values
        // holds the world's z.
        var once = Without(patch, p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-2f, 0f)) < 2f);
        blades.Sync(once, Sun);
        var twice = Without(once, p => p.X > 3f);
        blades.Sync(twice, Sun);

        var fresh = new GrassBlades();
        fresh.Sync(twice, Sun);
        Assert.Equal(Triangles(fresh), Triangles(blades));
    }

    /// <summary>
    /// Up to the full distance everything is drawn; beyond it the share is (full / distance)
    /// squared, so 25 against 20 gives 0.64. At 200 the same rule would give 0.01, and the least
    /// share is expected instead. NaN and infinity draw everything.
    /// </summary>
    [Theory]
    [InlineData(5f, 20f, 1f)]
    [InlineData(20f, 20f, 1f)]
    [InlineData(25f, 20f, 0.8f * 0.8f)]
    [InlineData(200f, 20f, GrassField.LeastShare)]
    [InlineData(float.NaN, 20f, 1f)]
    [InlineData(float.PositiveInfinity, 20f, 1f)]
    public void Far_cells_draw_a_share_of_their_blades_that_never_falls_below_the_least(float distance, float full, float share)
    {
        Assert.Equal(Math.Max(share, GrassField.LeastShare), GrassField.Share(distance, full), 4);
    }

    [Fact]
    public void The_first_blades_of_a_cell_cover_all_of_it_so_a_thinned_cell_keeps_its_shape()
    {
        var blades = new GrassBlades();
        blades.Sync(SmokeScene.GrassPatch(8000, 12f, new Color4(0.3f, 0.6f, 0.9f)), Sun);
        for (var c = 0; c < blades.CellCount; c++)
        {
            var cell = blades.Cells[c];
            var firstHalf = Footprint(cell, cell.Blades / 2);
            var all = Footprint(cell, cell.Blades);
            // If blades were stored row by row, the first half would span only about half the cell
            // in one direction. The 85% leaves room for outermost blades that fall in the second
            // half.
            Assert.True(firstHalf.X >= 0.85f * all.X && firstHalf.Y >= 0.85f * all.Y, $"cell {c}: {firstHalf} of {all}");
        }
    }

    /// <summary>
    /// Measures the x and z extent of the first blades in storage order. A blade takes nine floats,
    /// three corners of x, y and z, so b * 9 and b * 9 + 2 are its first corner's x and z. At least
    /// one blade is needed for a meaningful size.
    /// </summary>
    private static Vector2 Footprint(GrassBlades.Cell cell, int blades)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var b = 0; b < blades; b++)
        {
            var p = new Vector2(cell.Positions[b * 9], cell.Positions[b * 9 + 2]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return max - min;
    }

    private static HarvestRace.World.Media.Mesh Changed(HarvestRace.World.Media.Mesh patch, Change change)
    {
        switch (change)
        {
            case Change.MowDisk:
                return Without(patch, p => new Vector2(p.X - 3f, p.Z + 2f).Length() < 1.5f);
            case Change.MowEverything:
                return Without(patch, _ => true);
            case Change.RecolorOnePoint:
                // Cutting nothing makes a copy with its own arrays, so the edit below does not
                // reach the patch that was already synced.
                var recolored = Without(patch, _ => false);
                recolored.Colors[1234] = new Color4(1f, 1f, 0f);
                return recolored;
            case Change.MovePoint:
                var moved = Without(patch, _ => false);
                moved.Vertices[77] += new Vector3(0.01f, 0f, 0f);
                return moved;
            default:
                // Against the synced patch this both removes and adds: the quarter with positive x
                // and z is cut, then one point is put back at (5, 0, 5). A check that looked only
                // for missing points would overlook it.
                var grown = Without(patch, p => p.X > 0f && p.Z > 0f);
                var n = grown.VertexCount;
                var vertices = grown.Vertices.Append(new Vector3(5f, 0f, 5f)).ToArray();
                var mesh = new HarvestRace.World.Media.Mesh
                {
                    Vertices = vertices,
                    Colors = grown.Colors.Append(new Color4(0.3f, 0.6f, 0.9f)).ToArray(),
                    Normals = grown.Normals.Append(Vector3.UnitY).ToArray(),
                    TexCoords = grown.TexCoords.Append(new Vector2(0.5f, 0.05f)).ToArray(),
                    VertexCount = n + 1,
                };
                mesh.SetIndices([.. Enumerable.Range(0, n + 1)], MeshTopology.Points);
                return mesh;
        }
    }

    // What mowing does to a patch: the points cut leave, the others keep their order.
    private static HarvestRace.World.Media.Mesh Without(HarvestRace.World.Media.Mesh patch, Func<Vector3, bool> cut)
    {
        // The kept indices stay in ascending order and pick from all four arrays, so each point
        // keeps its own colour, normal and texture coordinate.
        var keep = Enumerable.Range(0, patch.VertexCount).Where(i => !cut(patch.Vertices[i])).ToArray();
        var mesh = new HarvestRace.World.Media.Mesh
        {
            Vertices = [.. keep.Select(i => patch.Vertices[i])],
            Colors = [.. keep.Select(i => patch.Colors[i])],
            Normals = [.. keep.Select(i => patch.Normals[i])],
            TexCoords = [.. keep.Select(i => patch.TexCoords[i])],
            VertexCount = keep.Length,
        };
        // The kept points are packed together, so the indices are numbered afresh from 0.
        mesh.SetIndices([.. Enumerable.Range(0, keep.Length)], MeshTopology.Points);
        return mesh;
    }

    // Every blade drawn, as its three corners' data, in a fixed order: cells may be laid out differently.
    private static List<string> Triangles(GrassBlades blades)
    {
        var all = new List<string>();
        for (var c = 0; c < blades.CellCount; c++)
        {
            var cell = blades.Cells[c];
            // Bounded by cell.Blades rather than by the array lengths, so only blades in use are
            // compared. Each gives 9 position values and 12 colour values, four for each corner.
            for (var b = 0; b < cell.Blades; b++)
                all.Add(string.Join(",", cell.Positions.Skip(b * 9).Take(9)) + "|" +
                        string.Join(",", cell.Colors.Skip(b * 12).Take(12)));
        }
        // Ordinal sorting gives the same order under any culture. Duplicates stay in the list, and
        // the text comparison has no tolerance, so an updated cell must hold exactly the numbers
        // of a fresh one.
        all.Sort(StringComparer.Ordinal);
        return all;
    }
}
