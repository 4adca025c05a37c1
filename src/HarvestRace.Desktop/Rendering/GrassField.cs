using System.Numerics;
using HarvestRace.World;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using WMesh = HarvestRace.World.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The GPU copy of one grass patch: one triangle per point, non-indexed (so no 65,535-vertex limit), uploaded
/// when the patch's mesh version changes and never otherwise. A patch that shrinks reuses its buffers. The
/// blades go in chunks of consecutive points (authored patches come row by row, so a chunk is a strip of the
/// field), and only chunks in view are drawn: software GL shades every vertex it is handed.
/// </summary>
internal sealed unsafe class GrassField : IDisposable
{
    /// <summary>Half-width of a blade's base when the patch gives none, in world units.</summary>
    public const float DefaultHalfWidth = 0.05f;

    /// <summary>Blade length when the patch gives none, in world units.</summary>
    public const float DefaultLength = 0.45f;

    private static readonly Color4 DefaultColor = new(0.35f, 0.62f, 0.22f);

    /// <summary>Blades per chunk.</summary>
    internal const int ChunkSize = 4096;

    private sealed class Chunk
    {
        public RMesh Mesh;
        public int Blades;
        public Vector3 Min;
        public Vector3 Max;
    }

    private readonly List<Chunk> _chunks = [];
    private long _version = long.MinValue;

    public int Blades { get; private set; }

    /// <summary>The patch's footprint in its own render-space coordinates (x and z), and its ground height.</summary>
    public (Vector2 Min, Vector2 Max, float Height) Bounds { get; private set; }

    /// <summary>The longest blade of the patch, in world units.</summary>
    public float TallestBlade { get; private set; }

    /// <summary>Mean colour of the patch's blades: what its bed of soil is tinted with.</summary>
    public Color4 MeanColor { get; private set; } = DefaultColor;

    /// <summary>Makes the GPU copy match <paramref name="mesh"/>; returns whether it uploaded anything.</summary>
    public bool Sync(WMesh mesh, Vector3 sunDirection)
    {
        // A rebuilt mesh that says it holds the same data keeps its version: nothing to upload then.
        if (mesh.Version == _version) return false;
        _version = mesh.Version;
        var points = CountPoints(mesh);
        var needed = (points + ChunkSize - 1) / ChunkSize;
        while (_chunks.Count < needed) _chunks.Add(NewChunk());
        foreach (var chunk in _chunks)
        {
            chunk.Blades = 0;
            chunk.Min = new Vector3(float.MaxValue);
            chunk.Max = new Vector3(float.MinValue);
        }
        Blades = points;
        if (points == 0) return true;
        Fill(mesh, sunDirection);
        foreach (var chunk in _chunks)
        {
            if (chunk.Blades == 0) continue;
            var n = chunk.Blades * 3;
            Raylib.UpdateMeshBuffer(chunk.Mesh, 0, chunk.Mesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(chunk.Mesh, 1, chunk.Mesh.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(chunk.Mesh, 3, chunk.Mesh.Colors, n * 4, 0);
            chunk.Mesh.VertexCount = n;
            chunk.Mesh.TriangleCount = chunk.Blades;
        }
        return true;
    }

    /// <summary>Draws the chunks that <paramref name="view"/> can see; returns the blades drawn.</summary>
    public int Draw(Material material, Matrix4x4 placement, in Frustum view)
    {
        var drawn = 0;
        var transform = RenderSpace.ForRaylib(placement);
        foreach (var chunk in _chunks)
        {
            if (chunk.Blades == 0) continue;
            var (centre, radius) = Frustum.Bounds(placement, (chunk.Min + chunk.Max) * 0.5f, (chunk.Max - chunk.Min) * 0.5f + new Vector3(0.3f));
            if (!view.Sees(centre, radius)) continue;
            Raylib.DrawMesh(chunk.Mesh, material, transform);
            drawn += chunk.Blades;
        }
        return drawn;
    }

    /// <summary>Points drawn: the used part of the index list, skipping indices outside the used vertices.</summary>
    internal static int CountPoints(WMesh mesh)
    {
        var limit = VertexLimit(mesh);
        var indices = mesh.Indices;
        var count = 0;
        for (var k = 0; k < mesh.IndexCount; k++)
            if ((uint)indices[k] < (uint)limit) count++;
        return count;
    }

    internal static int VertexLimit(WMesh mesh) =>
        mesh.VertexCount > 0 ? Math.Min(mesh.VertexCount, mesh.Vertices.Length) : mesh.Vertices.Length;

    private void Fill(WMesh mesh, Vector3 sunDirection)
    {
        var blade = 0;
        var limit = VertexLimit(mesh);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var height = 0f;
        var sum = Vector3.Zero;
        var tallest = 0f;
        for (var k = 0; k < mesh.IndexCount; k++)
        {
            var i = mesh.Indices[k];
            if ((uint)i >= (uint)limit) continue;
            var basePoint = RenderSpace.Point(mesh.Vertices[i]);
            var up = i < mesh.Normals.Length ? SafeUp(RenderSpace.Direction(mesh.Normals[i])) : Vector3.UnitY;
            var albedo = i < mesh.Colors.Length ? mesh.Colors[i] : DefaultColor;
            var (length, halfWidth) = BladeSize(i < mesh.TexCoords.Length ? mesh.TexCoords[i] : Vector2.Zero);
            var side = Side(basePoint, up) * halfWidth;
            tallest = MathF.Max(tallest, length);
            var light = Light(up, sunDirection);
            var tip = basePoint + up * length;
            var chunk = _chunks[blade / ChunkSize];
            var v = chunk.Blades * 3;
            chunk.Blades++;
            blade++;
            var positions = chunk.Mesh.Vertices;
            var uv = chunk.Mesh.TexCoords;
            var colors = chunk.Mesh.Colors;
            Corner(positions, uv, colors, v, basePoint - side, 0f, length, albedo, light * 0.68f);
            Corner(positions, uv, colors, v + 1, basePoint + side, 0f, length, albedo, light * 0.68f);
            Corner(positions, uv, colors, v + 2, tip, 1f, length, albedo, light * 1.2f);
            chunk.Min = Vector3.Min(chunk.Min, Vector3.Min(basePoint, tip));
            chunk.Max = Vector3.Max(chunk.Max, Vector3.Max(basePoint, tip));
            min = Vector2.Min(min, new Vector2(basePoint.X, basePoint.Z));
            max = Vector2.Max(max, new Vector2(basePoint.X, basePoint.Z));
            height += basePoint.Y;
            sum += new Vector3(albedo.R, albedo.G, albedo.B);
        }
        var n = Math.Max(1, blade);
        Bounds = (min, max, height / n);
        TallestBlade = tallest;
        MeanColor = new Color4(sum.X / n, sum.Y / n, sum.Z / n);
    }

    private static void Corner(float* positions, float* uv, byte* colors, int v, Vector3 p, float tip, float length, Color4 albedo, Vector3 light)
    {
        positions[v * 3] = p.X;
        positions[v * 3 + 1] = p.Y;
        positions[v * 3 + 2] = p.Z;
        uv[v * 2] = tip;
        uv[v * 2 + 1] = length;
        colors[v * 4] = Colors.ToByte(albedo.R * light.X);
        colors[v * 4 + 1] = Colors.ToByte(albedo.G * light.Y);
        colors[v * 4 + 2] = Colors.ToByte(albedo.B * light.Z);
        colors[v * 4 + 3] = 255;
    }

    /// <summary>Each blade turns its own way (a hash of where it stands), so a field looks the same from every side.</summary>
    private static Vector3 Side(Vector3 basePoint, Vector3 up)
    {
        var h = (uint)(BitConverter.SingleToInt32Bits(basePoint.X) * 73856093 ^ BitConverter.SingleToInt32Bits(basePoint.Z) * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        var yaw = h / (float)uint.MaxValue * MathF.PI;
        var s = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
        s -= up * Vector3.Dot(s, up);
        return s.LengthSquared() > 1e-8f ? Vector3.Normalize(s) : Vector3.UnitX;
    }

    private static Vector3 SafeUp(Vector3 n) =>
        float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z) && n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>The solid material's sky-and-sun light for a blade standing along <paramref name="up"/>.</summary>
    private static Vector3 Light(Vector3 up, Vector3 sunDirection)
    {
        var sun = MathF.Max(Vector3.Dot(up, -sunDirection), 0f) * 0.8f;
        var skyShare = 0.5f + 0.5f * up.Y;
        var ambient = MathX.Lerp(new Vector3(0.36f, 0.33f, 0.30f), new Vector3(0.62f, 0.68f, 0.78f), skyShare);
        return ambient * 0.85f + new Vector3(1f, 0.95f, 0.84f) * (sun * 0.72f);
    }

    /// <summary>
    /// The patch's first texture channel per point: x is the blade's length, y its half-width (world units).
    /// Zero, negative or non-numbers fall back to the defaults rather than vanishing or exploding.
    /// </summary>
    internal static (float Length, float HalfWidth) BladeSize(Vector2 channel)
    {
        var length = float.IsFinite(channel.X) && channel.X > 0f ? MathF.Min(channel.X, 10f) : DefaultLength;
        var halfWidth = float.IsFinite(channel.Y) && channel.Y > 0f ? MathF.Min(channel.Y, 1f) : DefaultHalfWidth;
        return (length, halfWidth);
    }

    private static Chunk NewChunk()
    {
        var mesh = new RMesh(ChunkSize * 3, ChunkSize);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        Raylib.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    private void Release()
    {
        foreach (var chunk in _chunks) Raylib.UnloadMesh(chunk.Mesh);
        _chunks.Clear();
    }

    public void Dispose() => Release();
}
