using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HarvestRace.World.Physics;

/// <summary>
/// A collider's entry in the broad-phase tree. Jitter's shapes carry no pose without a rigid body, so the
/// pose lives here and the shape is used in its local space.
/// </summary>
internal sealed class ColliderProxy(Collider collider) : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable
{
    public readonly Collider Collider = collider;
    public RigidBodyShape? Shape;
    public Vector3 Dimensions = new(float.NaN);
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public int SeenTransformVersion = -1;
    public int SeenShapeVersion = -1;
    public bool Active;
    private JBoundingBox _box;

    /// <summary>Whether the pose and shape are those of the collider's transform and settings now.</summary>
    public bool UpToDate
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => SeenTransformVersion == Collider.Transform.Version && SeenShapeVersion == Collider.ShapeVersion && Shape is not null;
    }

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;

    /// <summary>How fast a moving collider went lately; the tree pads its box by it, so small moves need no reinsertion.</summary>
    public JVector Velocity { get; set; }
    public JBoundingBox WorldBoundingBox => _box;

    public void UpdateWorldBoundingBox(float dt = 0f) => Shape!.CalculateBoundingBox(Orientation, Position, out _box);

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        Vector3 o = JVector.ConjugatedTransform(origin - Position, Orientation);
        Vector3 d = JVector.ConjugatedTransform(direction, Orientation);
        if (!Collider.LocalRayCast(Shape!, Dimensions, o, d, out var n, out var l)) return false;
        if (l <= 0f)
        {
            // Started inside: reported as lambda 0 so the world's filter skips it and the search goes on.
            return true;
        }
        // Guard against near misses reported as hits: the point must lie on the shape's box.
        var point = origin + l * direction;
        var slack = 1e-3f * (1f + MathF.Abs(l));
        if (point.X < _box.Min.X - slack || point.Y < _box.Min.Y - slack || point.Z < _box.Min.Z - slack ||
            point.X > _box.Max.X + slack || point.Y > _box.Max.Y + slack || point.Z > _box.Max.Z + slack)
            return false;
        JVector local = n;
        var world = (Vector3)JVector.Transform(local, Orientation);
        normal = world.LengthSquared() > 1e-12f ? Vector3.Normalize(world) : world;
        lambda = l;
        return true;
    }
}
