using System.Numerics;
using HarvestRace.World.Media;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// One unit shape per kind as plain triangles (positions, normals, texture coordinates), each fitting a
/// 1×1×1 box centred on the origin with y as the height axis: a shape's placement is just its size, its
/// offset and its object's placement. Made with Raylib's generators, then kept on the CPU.
/// </summary>
internal sealed class ShapeMeshes
{
    public readonly record struct Triangles(Vector3[] Positions, Vector3[] Normals, Vector2[] Uv);

    private readonly Triangles[] _shapes = new Triangles[Enum.GetValues<ShapeKind>().Length];

    public ShapeMeshes()
    {
        // Few triangles on purpose: every shape is placed on the CPU each frame, and software GL pays per vertex.
        Add(ShapeKind.Box, Raylib.GenMeshCube(1f, 1f, 1f));
        Add(ShapeKind.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1));
        _shapes[(int)ShapeKind.Sphere] = Sphere(7, 12);
        _shapes[(int)ShapeKind.Cylinder] = Cylinder(16, topRadius: 0.5f);
        _shapes[(int)ShapeKind.Capsule] = Cylinder(16, topRadius: 0.5f, caps: false);
        _shapes[(int)ShapeKind.Cone] = Cylinder(16, topRadius: 0f);
        _shapes[(int)ShapeKind.Torus] = Torus(16, 8);
    }

    public Triangles this[ShapeKind kind] => _shapes[(int)kind];

    private unsafe void Add(ShapeKind kind, RMesh mesh)
    {
        var count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        for (var k = 0; k < count; k++)
        {
            var i = mesh.Indices != null ? mesh.Indices[k] : k;
            positions[k] = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            normals[k] = mesh.Normals != null ? new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]) : Vector3.UnitY;
            uv[k] = mesh.TexCoords != null ? new Vector2(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]) : Vector2.Zero;
        }
        _shapes[(int)kind] = new Triangles(positions, normals, uv);
        Raylib.UnloadMesh(mesh);
    }

    /// <summary>Collects triangles with counter-clockwise front faces (seen from outside, right-handed).</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _p = [];
        private readonly List<Vector3> _n = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            _p.Add(a); _p.Add(b); _p.Add(c);
            _n.Add(na); _n.Add(nb); _n.Add(nc);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            Triangle(a, b, c, na, nb, nc);
            Triangle(a, c, d, na, nc, nd);
        }

        public Triangles Build() => new([.. _p], [.. _n], new Vector2[_p.Count]);
    }

    private static Vector3 Around(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    /// <summary>A cylinder (or a cone, with a top radius of 0) from y = -0.5 to 0.5, diameter 1.</summary>
    private static Triangles Cylinder(int slices, float topRadius, bool caps = true)
    {
        var b = new Builder();
        const float bottomRadius = 0.5f;
        // Side normals lean by the slope so a cone shades like a cone.
        var slope = bottomRadius - topRadius;
        for (var i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), slope, MathF.Sin(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), slope, MathF.Sin(a1)));
            Vector3 lb0 = Around(a0, bottomRadius, -0.5f), lb1 = Around(a1, bottomRadius, -0.5f);
            Vector3 t0 = Around(a0, topRadius, 0.5f), t1 = Around(a1, topRadius, 0.5f);
            if (topRadius > 0f) b.Quad(lb0, t0, t1, lb1, n0, n0, n1, n1);
            else b.Triangle(lb0, t0, lb1, n0, Vector3.Normalize(n0 + n1), n1);
            if (!caps) continue;
            if (topRadius > 0f) b.Triangle(new Vector3(0f, 0.5f, 0f), t1, t0, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            b.Triangle(new Vector3(0f, -0.5f, 0f), lb0, lb1, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>A sphere of diameter 1.</summary>
    private static Triangles Sphere(int rings, int slices)
    {
        var b = new Builder();
        Vector3 Point(int ring, int slice)
        {
            var polar = MathF.PI * ring / rings;
            var azimuth = MathF.Tau * slice / slices;
            return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)) * 0.5f;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
            {
                Vector3 a = Point(r, s), c = Point(r + 1, s), d = Point(r + 1, s + 1), e = Point(r, s + 1);
                if (r > 0) b.Triangle(a, e, d, a * 2f, e * 2f, d * 2f);
                if (r < rings - 1) b.Triangle(a, d, c, a * 2f, d * 2f, c * 2f);
            }
        return b.Build();
    }

    /// <summary>A ring lying flat (axis y) that fills a 1×1×1 box: outer diameter 1, tube stretched to height 1.</summary>
    private static Triangles Torus(int segments, int sides)
    {
        var b = new Builder();
        const float ring = 0.375f, tube = 0.125f;
        (Vector3 P, Vector3 N) Point(int seg, int side)
        {
            var u = MathF.Tau * seg / segments;
            var v = MathF.Tau * side / sides;
            var centre = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u)) * ring;
            var n = new Vector3(MathF.Cos(v) * MathF.Cos(u), MathF.Sin(v), MathF.Cos(v) * MathF.Sin(u));
            var p = centre + n * tube;
            // Stretch the tube to the unit height; the normal takes the inverse stretch.
            return (new Vector3(p.X, p.Y * 4f, p.Z), Vector3.Normalize(new Vector3(n.X, n.Y / 4f, n.Z)));
        }
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                var (a, na) = Point(i, j);
                var (c, nc) = Point(i + 1, j);
                var (d, nd) = Point(i + 1, j + 1);
                var (e, ne) = Point(i, j + 1);
                b.Quad(a, e, d, c, na, ne, nd, nc);
            }
        return b.Build();
    }
}
