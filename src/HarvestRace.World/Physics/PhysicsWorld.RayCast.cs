using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace HarvestRace.World;

public sealed partial class PhysicsWorld
{
    // Longest ray the tree is asked for; an endless ray is cut here.
    private const float MaxRayLength = 1e6f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layers"/> that the ray meets within
    /// <paramref name="maxDistance"/> (a hit at exactly that distance does not count). Triggers are hit too;
    /// a collider the ray starts inside is passed through. Colliders are seen where their objects are now.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layers, out RayHit hit)
    {
        hit = default;
        if (layers == 0 || !Castable(origin, direction, out var dir) || !(maxDistance > 0)) return false;
        SyncAll();
        _rayMask = layers;
        JVector o = origin, d = dir;
        if (!_tree.RayCast(o, d, MathF.Min(maxDistance, MaxRayLength), _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        hit = new RayHit(origin + dir * lambda, normal, lambda, ((ColliderProxy)proxy!).Collider);
        return true;
    }

    /// <summary>
    /// False only when none of the rays (<paramref name="origins"/>[k] along <paramref name="directions"/>[k], each
    /// as <see cref="RayCast"/> would cast it) can hit anything on <paramref name="layers"/>: a fan of rays whose
    /// hits are rare can ask this once instead of casting each. The colliders near the fan are found in one tree
    /// query and each ray is tried on them alone; a hit, a doubt or input that is not a number gives true.
    /// </summary>
    public bool AnyRayMayHit(ReadOnlySpan<Vector3> origins, ReadOnlySpan<Vector3> directions, float maxDistance, int layers)
    {
        if (layers == 0 || !(maxDistance > 0) || origins.Length == 0) return false;
        if (origins.Length != directions.Length || !float.IsFinite(maxDistance)) return true;
        var reach = MathF.Min(maxDistance, MaxRayLength);
        // Each ray's unit direction, worked out once; a ray that is not cast gets none.
        Span<Vector3> units = origins.Length <= 64 ? stackalloc Vector3[origins.Length] : new Vector3[origins.Length];
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (var k = 0; k < origins.Length; k++)
        {
            if (!Castable(origins[k], directions[k], out var unit))
            {
                units[k] = Vector3.Zero;
                continue;
            }
            units[k] = unit;
            var end = origins[k] + unit * reach;
            min = Vector3.Min(min, Vector3.Min(origins[k], end));
            max = Vector3.Max(max, Vector3.Max(origins[k], end));
        }
        if (!(min.X <= max.X)) return false;
        SyncAll();
        var slack = new Vector3(NearSlack);
        var box = new JBoundingBox(min - slack, max + slack);
        _near.Clear();
        var sink = new LayerSink(_near, layers);
        _tree.Query(ref sink, in box);
        foreach (var proxy in _near)
        {
            for (var k = 0; k < origins.Length; k++)
            {
                if (units[k] == Vector3.Zero) continue;
                JVector o = origins[k], d = units[k];
                // Started inside (0) is passed through, as by the tree; the margin keeps a hit near the end in doubt.
                if (proxy.RayCast(o, d, out _, out var lambda) && lambda > 0f && lambda < reach * 1.001f + NearSlack) return true;
            }
        }
        return false;
    }

    // Covers the tree's own tolerance when it tests a ray against a box.
    private const float NearSlack = 0.5f;

    private readonly List<ColliderProxy> _near = [];

    private readonly struct LayerSink(List<ColliderProxy> into, int layers) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            var proxy = (ColliderProxy)item;
            if ((layers & proxy.Collider.Owner.LayerBit) != 0) into.Add(proxy);
        }
    }

    /// <summary>Whether a ray from the origin along the direction is cast at all, and the direction made of unit length.</summary>
    private static bool Castable(Vector3 origin, Vector3 direction, out Vector3 unit)
    {
        var length = direction.Length();
        unit = direction / length;
        return IsFinite(origin) && float.IsFinite(length) && length >= 1e-12f;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => (_rayMask & ((ColliderProxy)proxy).Collider.Owner.LayerBit) != 0;

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
