/*
 * Feeds GrassBlades hand-made meshes and texture values, including ones that are out of range, to
 * pin down which points count as blades and what size a blade gets. No window or process is
 * needed, as both methods are called directly.
 */
using System.Numerics;
using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Media;

namespace HarvestRace.Desktop.Tests.Robustness;

public sealed class GrassMeshInputTests
{
    [Fact]
    public void Indices_outside_the_vertex_list_are_skipped_not_drawn()
    {
        var mesh = new HarvestRace.World.Media.Mesh { Vertices = new Vector3[4], VertexCount = 4 };
        // Indices 0, 1 and 3 fall within the 4 vertices; -1, 7 and int.MaxValue do not, which
        // leaves 3.
        mesh.SetIndices([0, 1, -1, 7, 3, int.MaxValue], MeshTopology.Points);

        Assert.Equal(3, GrassBlades.CountPoints(mesh));
    }

    [Fact]
    public void Only_the_used_parts_of_reused_arrays_are_drawn()
    {
        // A mown patch keeps its longer arrays and says how much of them is still grass.
        var mesh = new HarvestRace.World.Media.Mesh { Vertices = new Vector3[10], VertexCount = 6 };
        // Only the first 5 indices count, and of those 8 is past VertexCount 6 although the array
        // has 10 slots, so 0, 1, 2 and 3 remain.
        mesh.SetIndices([0, 1, 2, 3, 8, 9, 0, 0], 5, MeshTopology.Points);

        Assert.Equal(4, GrassBlades.CountPoints(mesh));

        mesh.SetIndices(mesh.Indices, 0, MeshTopology.Points);
        Assert.Equal(0, GrassBlades.CountPoints(mesh));
    }

    /// <summary>
    /// Zero, negative and non-finite values give the defaults, while finite ones that are too large
    /// are capped at 10 for length and 1 for half width.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.04f, 0.5f, 0.04f)]
    [InlineData(0f, 0f, GrassBlades.DefaultLength, GrassBlades.DefaultHalfWidth)]
    [InlineData(-1f, -1f, GrassBlades.DefaultLength, GrassBlades.DefaultHalfWidth)]
    [InlineData(float.NaN, float.PositiveInfinity, GrassBlades.DefaultLength, GrassBlades.DefaultHalfWidth)]
    [InlineData(1e9f, 1e9f, 10f, 1f)]
    public void Blade_length_and_half_width_come_from_the_first_texture_channel_with_safe_fallbacks(
        float x, float y, float length, float halfWidth)
    {
        var (l, w) = GrassBlades.BladeSize(new Vector2(x, y));

        Assert.Equal(length, l);
        Assert.Equal(halfWidth, w);
    }
}
