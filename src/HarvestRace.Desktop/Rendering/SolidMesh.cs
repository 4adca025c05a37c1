/*
 * Copies a scene mesh to the GPU and redraws it from there until the mesh's version changes. Sync
 * compares versions, frees the old copy, gathers valid corner indices and writes one vertex per
 * corner in render space, so shared vertices are duplicated. Draw uses whatever the last Sync left
 * and does nothing if that was empty. Sync, Draw and Dispose need the window's GL context.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using WMesh = HarvestRace.World.Media.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The GPU copy of a triangle mesh from the scene, expanded to unindexed triangles (no 65,535-vertex limit).
/// Mirroring into render space flips its winding, and scene meshes may be authored either way round, so it is
/// drawn two-sided.
/// </summary>
internal sealed unsafe class SolidMesh : IDisposable
{
    private RMesh _mesh;
    private bool _loaded;
    private long _version = long.MinValue;

    /// <summary>
    /// Returns true when the version changed, even if the new mesh has no triangles and nothing is
    /// left to draw.
    /// </summary>
    public bool Sync(WMesh mesh)
    {
        if (mesh.Version == _version) return false;
        _version = mesh.Version;
        Release();
        var triangles = CollectTriangles(mesh);
        if (triangles.Count == 0) return true;
        _mesh = new RMesh(triangles.Count, triangles.Count / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        for (var v = 0; v < triangles.Count; v++)
        {
            var i = triangles[v];
            var p = RenderSpace.Point(mesh.Vertices[i]);
            // Normals and colours may be shorter than the vertices: a corner beyond their end gets
            // its triangle's flat normal, or white.
            var n = i < mesh.Normals.Length ? RenderSpace.Direction(mesh.Normals[i]) : FaceNormal(mesh, triangles, v);
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color4.White;
            _mesh.Vertices[v * 3] = p.X;
            _mesh.Vertices[v * 3 + 1] = p.Y;
            _mesh.Vertices[v * 3 + 2] = p.Z;
            _mesh.Normals[v * 3] = n.X;
            _mesh.Normals[v * 3 + 1] = n.Y;
            _mesh.Normals[v * 3 + 2] = n.Z;
            _mesh.Colors[v * 4] = Colors.ToByte(c.R);
            _mesh.Colors[v * 4 + 1] = Colors.ToByte(c.G);
            _mesh.Colors[v * 4 + 2] = Colors.ToByte(c.B);
            _mesh.Colors[v * 4 + 3] = Colors.ToByte(c.A);
        }
        Raylib.UploadMesh(ref _mesh, false);
        _loaded = true;
        return true;
    }

    public void Draw(Material material, Matrix4x4 placement)
    {
        if (!_loaded) return;
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_mesh, material, RenderSpace.ForRaylib(placement));
        Rlgl.EnableBackfaceCulling();
    }

    private static List<int> CollectTriangles(WMesh mesh)
    {
        var list = new List<int>();
        var limit = GrassBlades.VertexLimit(mesh);
        var indices = mesh.Indices;
        if (mesh.IndexCount == 0)
        {
            // No index list: consecutive vertices make the triangles.
            var n = (limit / 3) * 3;
            for (var i = 0; i < n; i++) list.Add(i);
            return list;
        }
        // A trailing incomplete triple is ignored: 8 indices give triangles at 0 and 3 only.
        for (var t = 0; t + 2 < mesh.IndexCount; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // As uint, -1 becomes 4294967295, so one comparison rejects negative and too large
            // indices. Dropping the whole triangle keeps the list a multiple of three, which
            // FaceNormal relies on.
            if ((uint)a >= (uint)limit || (uint)b >= (uint)limit || (uint)c >= (uint)limit) continue;
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        return list;
    }

    private static Vector3 FaceNormal(WMesh mesh, List<int> triangles, int v)
    {
        // Steps back to the triangle's first corner: v = 7 gives 6, so corners 6, 7 and 8.
        var first = v - v % 3;
        var a = RenderSpace.Point(mesh.Vertices[triangles[first]]);
        var b = RenderSpace.Point(mesh.Vertices[triangles[first + 1]]);
        var c = RenderSpace.Point(mesh.Vertices[triangles[first + 2]]);
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable direction, and normalizing a zero vector
        // gives NaN.
        if (n.LengthSquared() < 1e-12f) return Vector3.UnitY;
        n = Vector3.Normalize(n);
        return n.Y < 0f ? -n : n;
    }

    private void Release()
    {
        // Makes repeated calls harmless, since _loaded is set only after an upload.
        if (!_loaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _loaded = false;
    }

    public void Dispose() => Release();
}
