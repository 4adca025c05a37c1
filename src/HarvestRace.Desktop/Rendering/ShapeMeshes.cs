using System.Numerics;
using HarvestRace.World;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// One unit mesh per shape kind, each fitting a 1×1×1 box centred on the origin (y is the height axis), so a
/// shape's placement is just its size, its offset and its object's placement.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<ShapeKind>().Length];
    private readonly Matrix4x4[] _fit = new Matrix4x4[Enum.GetValues<ShapeKind>().Length];

    public ShapeMeshes()
    {
        Add(ShapeKind.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Add(ShapeKind.Sphere, Raylib.GenMeshSphere(0.5f, 12, 16), Matrix4x4.Identity);
        // Raylib builds cylinders and cones upward from y = 0.
        Add(ShapeKind.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Add(ShapeKind.Cone, Raylib.GenMeshCone(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Add(ShapeKind.Capsule, Raylib.GenMeshCylinder(0.5f, 1f, 18), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Add(ShapeKind.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        var torus = Raylib.GenMeshTorus(0.25f, 1f, 16, 20);
        Add(ShapeKind.Torus, torus, FitTorus(torus));
    }

    public Mesh this[ShapeKind kind] => _meshes[(int)kind];

    /// <summary>The placement that turns the raw unit mesh into the 1×1×1 centred shape.</summary>
    public Matrix4x4 Fit(ShapeKind kind) => _fit[(int)kind];

    private void Add(ShapeKind kind, Mesh mesh, Matrix4x4 fit)
    {
        _meshes[(int)kind] = mesh;
        _fit[(int)kind] = fit;
    }

    // The torus generator's ring axis is not documented; measure it and lay the ring flat (axis y), then scale to a unit box.
    private static Matrix4x4 FitTorus(Mesh torus)
    {
        var box = Raylib.GetMeshBoundingBox(torus);
        var size = box.Max - box.Min;
        var centre = (box.Max + box.Min) * 0.5f;
        var turn = Matrix4x4.Identity;
        if (size.Z < size.X * 0.75f) turn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        else if (size.X < size.Z * 0.75f) turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var turned = Vector3.Abs(Vector3.TransformNormal(size, turn));
        var scale = new Vector3(1f / MathF.Max(turned.X, 1e-3f), 1f / MathF.Max(turned.Y, 1e-3f), 1f / MathF.Max(turned.Z, 1e-3f));
        return Matrix4x4.CreateTranslation(-centre) * turn * Matrix4x4.CreateScale(scale);
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }
}
