using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HarvestRace.World.Physics;

/// <summary>A sphere of <see cref="Radius"/>; under uneven scale it grows with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 ScaledDimensions(Vector3 absoluteScale)
    {
        var k = MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z));
        return new Vector3(Positive(Radius * k), 0, 0);
    }

    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new SphereShape(dimensions.X);
}
