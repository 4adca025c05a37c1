using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HarvestRace.World.Physics;

/// <summary>
/// A capsule along the object's local y axis. <see cref="Height"/> is the whole length from tip to tip
/// (caps included); a height below twice the radius makes it a sphere. The radius grows with the larger of
/// the x and z scales, the height with the y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>x: radius, y: length of the straight middle part.</summary>
    internal override Vector3 ScaledDimensions(Vector3 absoluteScale)
    {
        var r = Positive(Radius * MathF.Max(absoluteScale.X, absoluteScale.Z));
        var h = Height * absoluteScale.Y;
        var middle = float.IsFinite(h) ? MathF.Max(0f, h - 2f * r) : 0f;
        return new Vector3(r, middle, 0);
    }

    internal override RigidBodyShape CreateShape(Vector3 dimensions) => new CapsuleShape(dimensions.X, dimensions.Y);

    // Jitter has no exact local ray test for capsules: the cylinder, then the two end spheres.
    internal override bool LocalRayCast(RigidBodyShape shape, Vector3 dimensions, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
        => RayCapsule(origin, direction, dimensions.X, dimensions.Y * 0.5f, out normal, out lambda);

    internal static bool RayCapsule(Vector3 o, Vector3 d, float r, float half, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var axisPoint = new Vector3(0, Math.Clamp(o.Y, -half, half), 0);
        if (Vector3.DistanceSquared(o, axisPoint) <= r * r) return true;

        var best = float.PositiveInfinity;
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r * r;
            var disc = b * b - a * c;
            if (disc >= 0)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + t * d.Y;
                if (t >= 0 && y >= -half && y <= half)
                {
                    best = t;
                    normal = Vector3.Normalize(new Vector3(o.X + t * d.X, 0, o.Z + t * d.Z));
                }
            }
        }
        foreach (var cy in (ReadOnlySpan<float>)[-half, half])
        {
            var center = new Vector3(0, cy, 0);
            var m = o - center;
            var aa = Vector3.Dot(d, d);
            var bb = Vector3.Dot(m, d);
            var cc = Vector3.Dot(m, m) - r * r;
            var disc = bb * bb - aa * cc;
            if (disc < 0 || aa < 1e-24f) continue;
            var t = (-bb - MathF.Sqrt(disc)) / aa;
            if (t < 0 || t >= best) continue;
            var p = o + t * d;
            // Only the outer half of each end sphere is surface; the inner half lies inside the cylinder.
            if (half > 0 && (p.Y - cy) * cy < 0) continue;
            best = t;
            normal = Vector3.Normalize(p - center);
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        return true;
    }
}
