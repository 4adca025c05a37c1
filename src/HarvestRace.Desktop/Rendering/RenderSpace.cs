using System.Numerics;
using HarvestRace.World.Media;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The world is y-up with +z forward and +x right (left-handed); Raylib is right-handed. Mirroring z maps one
/// onto the other: a camera looking along world +z looks along render -z, and its right stays +x.
/// Matrices are conjugated by the mirror, so a placed mesh keeps its winding; raw world vertices do not.
/// </summary>
public static class RenderSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The same mirror for directions (it is its own inverse).</summary>
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world placement (System.Numerics row-vector convention) as a render-space placement.</summary>
    public static Matrix4x4 Placement(Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>Raylib takes matrices in its column convention: the transpose of System.Numerics'.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 placement) => Matrix4x4.Transpose(placement);

    /// <summary>The Raylib camera that shows what a camera object at this placement sees.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = Point(position),
            Target = Point(position + forward),
            Up = Direction(up),
            FovY = fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public static Camera3D Camera(CameraView view) =>
        Camera(view.Transform.Position, view.Transform.Rotation, view.FieldOfView);
}
