using System.Numerics;

namespace HarvestRace.Desktop.Rendering;

/// <summary>The six planes of a camera's view in render space; what lies wholly outside one is not drawn.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-projection matrix in System.Numerics' row-vector convention (depth 0 to 1).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c4 + c1);
        _right = Normalise(c4 - c1);
        _bottom = Normalise(c4 + c2);
        _top = Normalise(c4 - c2);
        _near = Normalise(c3);
        _far = Normalise(c4 - c3);
    }

    public static Frustum Of(Vector3 eye, Vector3 target, Vector3 up, float fovRadians, float aspect, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreatePerspectiveFieldOfView(fovRadians, aspect, near, far));

    /// <summary>Whether any part of the sphere may be in view.</summary>
    public bool Sees(Vector3 centre, float radius) =>
        Outside(_left, centre) < radius && Outside(_right, centre) < radius && Outside(_bottom, centre) < radius &&
        Outside(_top, centre) < radius && Outside(_near, centre) < radius && Outside(_far, centre) < radius;

    /// <summary>A sphere that holds a unit shape (the 1×1×1 box round the origin) under <paramref name="placement"/>.</summary>
    public static (Vector3 Centre, float Radius) Bounds(Matrix4x4 placement, Vector3 localCentre, Vector3 halfExtents)
    {
        var scale = MathF.Max(new Vector3(placement.M11, placement.M12, placement.M13).Length(),
            MathF.Max(new Vector3(placement.M21, placement.M22, placement.M23).Length(), new Vector3(placement.M31, placement.M32, placement.M33).Length()));
        return (Vector3.Transform(localCentre, placement), halfExtents.Length() * scale);
    }

    private static float Outside(Vector4 plane, Vector3 p) => -(plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W);

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}
