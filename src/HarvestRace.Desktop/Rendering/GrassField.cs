using System.Numerics;
using HarvestRace.World.Mathematics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using WMesh = HarvestRace.World.Media.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The GPU copy of one grass patch: one triangle per point, non-indexed (so no 65,535-vertex limit), one buffer
/// per cell of <see cref="GrassBlades"/>. A cell uploads only when its blades changed, and only cells in view
/// are drawn. Beyond <see cref="Detail.FullDistance"/> a cell draws fewer blades, down to seven in ten, each
/// widened so that the field stays as full: there a blade is a few pixels across, and software GL pays for
/// every triangle however small.
/// </summary>
internal sealed unsafe class GrassField : IDisposable
{
    /// <summary>Where the eye is, and how far from it blades are drawn in full (render space, world units).</summary>
    public readonly record struct Detail(Vector3 Eye, float FullDistance);

    /// <summary>The share of blades a far cell keeps at the least.</summary>
    internal const float LeastShare = 0.7f;

    private sealed class Buffer
    {
        public RMesh Mesh;
        public int Capacity;
    }

    private readonly GrassBlades _blades = new();
    private readonly List<Buffer> _buffers = [];
    private long _version = long.MinValue;

    public int Blades => _blades.Blades;

    /// <inheritdoc cref="GrassBlades.Bounds"/>
    public (Vector2 Min, Vector2 Max, float Height) Bounds => _blades.Bounds;

    /// <inheritdoc cref="GrassBlades.TallestBlade"/>
    public float TallestBlade => _blades.TallestBlade;

    /// <inheritdoc cref="GrassBlades.MeanColor"/>
    public Color4 MeanColor => _blades.MeanColor;

    /// <summary>Makes the GPU copy match <paramref name="mesh"/>; returns whether it uploaded anything.</summary>
    public bool Sync(WMesh mesh, Vector3 sunDirection)
    {
        // A rebuilt mesh that says it holds the same data keeps its version: nothing to upload then.
        if (mesh.Version == _version) return false;
        _version = mesh.Version;
        _blades.Sync(mesh, sunDirection);
        var uploaded = false;
        for (var c = 0; c < _blades.CellCount; c++)
        {
            var cell = _blades.Cells[c];
            if (!cell.Changed) continue;
            cell.Changed = false;
            uploaded = true;
            if (c == _buffers.Count) _buffers.Add(new Buffer());
            var buffer = _buffers[c];
            if (buffer.Capacity < cell.Blades)
            {
                if (buffer.Capacity > 0) Raylib.UnloadMesh(buffer.Mesh);
                buffer.Mesh = NewMesh(cell.Capacity);
                buffer.Capacity = cell.Capacity;
            }
            var n = cell.Blades * 3;
            if (n > 0)
            {
                fixed (float* positions = cell.Positions)
                    Raylib.UpdateMeshBuffer(buffer.Mesh, 0, positions, n * 3 * sizeof(float), 0);
                fixed (byte* colors = cell.Colors)
                    Raylib.UpdateMeshBuffer(buffer.Mesh, 3, colors, n * 4, 0);
            }
            buffer.Mesh.VertexCount = n;
            buffer.Mesh.TriangleCount = cell.Blades;
        }
        return uploaded;
    }

    /// <summary>Draws the cells that <paramref name="view"/> can see; returns the blades drawn.</summary>
    public int Draw(Materials materials, Matrix4x4 placement, in Frustum view, Detail detail)
    {
        var drawn = 0;
        var transform = RenderSpace.ForRaylib(placement);
        var cells = Math.Min(_blades.CellCount, _buffers.Count);
        for (var c = 0; c < cells; c++)
        {
            var cell = _blades.Cells[c];
            if (cell.Blades == 0) continue;
            var (centre, radius) = Frustum.Bounds(placement, (cell.Min + cell.Max) * 0.5f, (cell.Max - cell.Min) * 0.5f + new Vector3(0.3f));
            if (!view.Sees(centre, radius)) continue;
            var share = Share(Vector3.Distance(centre, detail.Eye) - radius * 0.5f, detail.FullDistance);
            var blades = Math.Max(1, (int)MathF.Ceiling(cell.Blades * share));
            materials.SetGrassWidth(cell.Blades / (float)blades);
            var mesh = _buffers[c].Mesh;
            mesh.VertexCount = blades * 3;
            mesh.TriangleCount = blades;
            Raylib.DrawMesh(mesh, materials.Grass, transform);
            drawn += blades;
        }
        return drawn;
    }

    /// <summary>The share of a cell's blades drawn at <paramref name="distance"/>: all of them up to the full distance, then falling with the square of it.</summary>
    internal static float Share(float distance, float fullDistance)
    {
        if (!(distance > fullDistance) || !float.IsFinite(distance)) return 1f;
        var ratio = fullDistance / distance;
        return Math.Clamp(ratio * ratio, LeastShare, 1f);
    }

    // Raylib's upload needs data to start from; the cell's own arrays fill it right after.
    private static RMesh NewMesh(int blades)
    {
        var mesh = new RMesh(blades * 3, blades);
        mesh.AllocVertices();
        mesh.AllocColors();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var buffer in _buffers)
            if (buffer.Capacity > 0) Raylib.UnloadMesh(buffer.Mesh);
        _buffers.Clear();
    }
}
