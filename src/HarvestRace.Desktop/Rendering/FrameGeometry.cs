using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// Triangles gathered over a frame into one buffer and drawn with one call. Software GL pays dearly per draw
/// call and per instance but little per vertex, so placing a few hundred small shapes on the CPU and
/// uploading them together is far cheaper than drawing them one by one.
/// </summary>
internal sealed unsafe class FrameGeometry : IDisposable
{
    private RMesh _mesh;
    private int _capacity;
    private int _count;

    public int Vertices => _count;

    public void Clear() => _count = 0;

    /// <summary>Room for <paramref name="vertices"/> more; returns the index of the first.</summary>
    public int Reserve(int vertices)
    {
        if (_count + vertices > _capacity) Grow(_count + vertices);
        var first = _count;
        _count += vertices;
        return first;
    }

    public void Set(int v, Vector3 position, Vector3 normal, Vector2 uv, byte r, byte g, byte b, byte a)
    {
        var p = _mesh.Vertices + v * 3;
        p[0] = position.X;
        p[1] = position.Y;
        p[2] = position.Z;
        var n = _mesh.Normals + v * 3;
        n[0] = normal.X;
        n[1] = normal.Y;
        n[2] = normal.Z;
        var t = _mesh.TexCoords + v * 2;
        t[0] = uv.X;
        t[1] = uv.Y;
        var c = _mesh.Colors + v * 4;
        c[0] = r;
        c[1] = g;
        c[2] = b;
        c[3] = a;
    }

    /// <summary>Uploads what was gathered and draws it with <paramref name="material"/> as placed (no further transform).</summary>
    public void Draw(Material material)
    {
        if (_count == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, _count * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _count * 4, 0);
        _mesh.VertexCount = _count;
        _mesh.TriangleCount = _count / 3;
        Raylib.DrawMesh(_mesh, material, Matrix4x4.Identity);
    }

    private void Grow(int needed)
    {
        var capacity = Math.Max(needed, Math.Max(4096, _capacity * 2));
        var old = _mesh;
        var oldCapacity = _capacity;
        var mesh = new RMesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        if (oldCapacity > 0)
        {
            // Keep what this frame gathered so far.
            Buffer.MemoryCopy(old.Vertices, mesh.Vertices, capacity * 12L, _count * 12L);
            Buffer.MemoryCopy(old.Normals, mesh.Normals, capacity * 12L, _count * 12L);
            Buffer.MemoryCopy(old.TexCoords, mesh.TexCoords, capacity * 8L, _count * 8L);
            Buffer.MemoryCopy(old.Colors, mesh.Colors, capacity * 4L, _count * 4L);
            Raylib.UnloadMesh(old);
        }
        Raylib.UploadMesh(ref mesh, true);
        _mesh = mesh;
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_capacity == 0) return;
        Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
