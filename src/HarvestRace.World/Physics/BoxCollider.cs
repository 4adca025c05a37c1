/*
 * Gives the collider base a box: setting the size raises the shape version, which marks the
 * proxy's current shape as out of date.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HarvestRace.World.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale)
    {
        var s = Size * absoluteScale;
        // Edges that are zero, negative or not finite become MinExtent: size (2, 0, 1) at scale 3
        // gives (6, 0.0001, 3).
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new BoxShape(dimensions.X, dimensions.Y, dimensions.Z);
}
