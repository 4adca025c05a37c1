using System.Numerics;
using HarvestRace.World;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;
using WMesh = HarvestRace.World.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The GPU copy of one grass patch: one triangle per point, non-indexed (so no 65,535-vertex limit), uploaded
/// when the patch's mesh version changes and never otherwise. A patch that shrinks reuses its buffers.
/// </summary>
internal sealed unsafe class GrassField : IDisposable
{
    /// <summary>Half-width of a blade's base when the patch gives none, in world units.</summary>
    public const float DefaultHalfWidth = 0.045f;

    /// <summary>Blade length when the patch gives none, in world units.</summary>
    public const float DefaultLength = 0.45f;

    private static readonly Color4 DefaultColor = new(0.35f, 0.62f, 0.22f);

    private RMesh _mesh;
    private int _capacity;
    private long _version = long.MinValue;
    private WMesh? _source;

    public int Blades { get; private set; }

    /// <summary>Makes the GPU copy match <paramref name="mesh"/>; returns whether it uploaded anything.</summary>
    public bool Sync(WMesh mesh)
    {
        if (ReferenceEquals(mesh, _source) && mesh.Version == _version) return false;
        _source = mesh;
        _version = mesh.Version;
        var points = CountPoints(mesh);
        if (points > _capacity) Allocate(Math.Max(points, _capacity + _capacity / 4));
        Blades = points;
        if (points == 0) return true;
        Fill(mesh);
        var n = points * 3;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, 5, _mesh.TexCoords2, n * 2 * sizeof(float), 0);
        _mesh.VertexCount = n;
        _mesh.TriangleCount = points;
        return true;
    }

    public void Draw(Material material, Matrix4x4 placement)
    {
        if (Blades == 0) return;
        Raylib.DrawMesh(_mesh, material, RenderSpace.ForRaylib(placement));
    }

    /// <summary>Points drawn: every index of a point list (out-of-range ones are skipped), else every vertex.</summary>
    internal static int CountPoints(WMesh mesh)
    {
        if (mesh.Indices.Length == 0) return VertexLimit(mesh);
        var limit = mesh.Vertices.Length;
        var count = 0;
        foreach (var i in mesh.Indices)
            if ((uint)i < (uint)limit) count++;
        return count;
    }

    private static int VertexLimit(WMesh mesh) =>
        mesh.VertexCount > 0 ? Math.Min(mesh.VertexCount, mesh.Vertices.Length) : mesh.Vertices.Length;

    private void Fill(WMesh mesh)
    {
        var positions = _mesh.Vertices;
        var uv = _mesh.TexCoords;
        var uv2 = _mesh.TexCoords2;
        var normals = _mesh.Normals;
        var colors = _mesh.Colors;
        var v = 0;
        var limit = mesh.Vertices.Length;
        var useIndices = mesh.Indices.Length > 0;
        var count = useIndices ? mesh.Indices.Length : VertexLimit(mesh);
        for (var k = 0; k < count; k++)
        {
            var i = useIndices ? mesh.Indices[k] : k;
            if ((uint)i >= (uint)limit) continue;
            var p = RenderSpace.Point(mesh.Vertices[i]);
            var normal = i < mesh.Normals.Length ? RenderSpace.Direction(mesh.Normals[i]) : Vector3.UnitY;
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : DefaultColor;
            var (length, halfWidth) = BladeSize(i < mesh.Uv0.Length ? mesh.Uv0[i] : Vector2.Zero);
            byte r = Colors.ToByte(c.R), g = Colors.ToByte(c.G), b = Colors.ToByte(c.B);
            for (var corner = 0; corner < 3; corner++, v++)
            {
                positions[v * 3] = p.X;
                positions[v * 3 + 1] = p.Y;
                positions[v * 3 + 2] = p.Z;
                normals[v * 3] = normal.X;
                normals[v * 3 + 1] = normal.Y;
                normals[v * 3 + 2] = normal.Z;
                uv[v * 2] = corner == 0 ? -1f : corner == 1 ? 1f : 0f;
                uv[v * 2 + 1] = corner == 2 ? 1f : 0f;
                uv2[v * 2] = length;
                uv2[v * 2 + 1] = halfWidth;
                colors[v * 4] = r;
                colors[v * 4 + 1] = g;
                colors[v * 4 + 2] = b;
                colors[v * 4 + 3] = 255;
            }
        }
    }

    /// <summary>
    /// The patch's first texture channel per point: x is the blade's length, y its width (both world units).
    /// Zero, negative or non-numbers fall back to the defaults rather than vanishing or exploding.
    /// </summary>
    internal static (float Length, float HalfWidth) BladeSize(Vector2 channel)
    {
        var length = float.IsFinite(channel.X) && channel.X > 0f ? MathF.Min(channel.X, 10f) : DefaultLength;
        var halfWidth = float.IsFinite(channel.Y) && channel.Y > 0f ? MathF.Min(channel.Y, 2f) * 0.5f : DefaultHalfWidth;
        return (length, halfWidth);
    }

    private void Allocate(int blades)
    {
        Release();
        _capacity = blades;
        _mesh = new RMesh(blades * 3, blades);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocTexCoords2();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
    }

    private void Release()
    {
        if (_capacity == 0) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _capacity = 0;
    }

    public void Dispose() => Release();
}
