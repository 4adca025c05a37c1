using System.Numerics;
using HarvestRace.World;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using WMesh = HarvestRace.World.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The GPU copy of one grass patch: one triangle per point, non-indexed (so no 65,535-vertex limit), uploaded
/// when the patch's mesh version changes and never otherwise. A patch that shrinks reuses its buffers.
/// </summary>
internal sealed unsafe class GrassField : IDisposable
{
    /// <summary>Half-width of a blade's base when the patch gives none, in world units.</summary>
    public const float DefaultHalfWidth = 0.05f;

    /// <summary>Blade length when the patch gives none, in world units.</summary>
    public const float DefaultLength = 0.45f;

    private static readonly Color4 DefaultColor = new(0.35f, 0.62f, 0.22f);

    private RMesh _mesh;
    private int _capacity;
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
        if (points > _capacity) Allocate(Math.Max(points, _capacity + _capacity / 4));
        Blades = points;
        if (points == 0) return true;
        Fill(mesh, sunDirection);
        var n = points * 3;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4, 0);
        _mesh.VertexCount = n;
        _mesh.TriangleCount = points;
        return true;
    }

    public void Draw(Material material, Matrix4x4 placement)
    {
        if (Blades == 0) return;
        Raylib.DrawMesh(_mesh, material, RenderSpace.ForRaylib(placement));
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
        var positions = _mesh.Vertices;
        var uv = _mesh.TexCoords;
        var colors = _mesh.Colors;
        var v = 0;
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
            var (length, halfWidth) = BladeSize(i < mesh.Uv0.Length ? mesh.Uv0[i] : Vector2.Zero);
            var side = Side(basePoint, up) * halfWidth;
            tallest = MathF.Max(tallest, length);
            var light = Light(up, sunDirection);
            Corner(positions, uv, colors, v++, basePoint - side, 0f, length, albedo, light * 0.68f);
            Corner(positions, uv, colors, v++, basePoint + side, 0f, length, albedo, light * 0.68f);
            Corner(positions, uv, colors, v++, basePoint + up * length, 1f, length, albedo, light * 1.2f);
            min = Vector2.Min(min, new Vector2(basePoint.X, basePoint.Z));
            max = Vector2.Max(max, new Vector2(basePoint.X, basePoint.Z));
            height += basePoint.Y;
            sum += new Vector3(albedo.R, albedo.G, albedo.B);
        }
        var n = Math.Max(1, v / 3);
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
        var ambient = Vector3.Lerp(new Vector3(0.36f, 0.33f, 0.30f), new Vector3(0.62f, 0.68f, 0.78f), skyShare);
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

    private void Allocate(int blades)
    {
        Release();
        _capacity = blades;
        _mesh = new RMesh(blades * 3, blades);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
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
