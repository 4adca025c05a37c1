using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.LinearMath;

namespace HarvestRace.World.Physics;

public sealed partial class PhysicsWorld
{
    // Longest ray the tree is asked for; an endless ray is cut here.
    private const float MaxRayLength = 1e6f;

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
        if (!NearestHit(origin, dir, MathF.Min(maxDistance, MaxRayLength), layers, out var proxy, out var normal, out var lambda))
            return false;
        hit = new RayHit(origin + dir * lambda, normal, lambda, proxy.Collider);
        return true;
    }

    /// <summary>
    /// The tree's own nearest-hit walk, step for step: the same nodes in the same order, the same box arithmetic, the
    /// same pruning and the same tie-break (the first of equal distances), so it answers exactly as the tree's ray
    /// cast does. It saves the tree's shared stack and its two filter calls per collider.
    /// </summary>
    private bool NearestHit(Vector3 origin, Vector3 direction, float maxLambda, int layers, [NotNullWhen(true)] out ColliderProxy? nearest, out JVector normal, out float lambda)
    {
        nearest = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        var root = _tree.Root;
        if (root == -1) return false;
        var nodes = _tree.Nodes;
        var ray = new RaySlabs(origin, direction);
        JVector o = origin, d = direction;
        var stack = _walk;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = (ColliderProxy)node.Proxy!;
                if ((layers & proxy.Collider.Owner.LayerBit) != 0 && proxy.RayCast(o, d, out var n, out var l) && l < lambda && l > 0f)
                {
                    nearest = proxy;
                    normal = n;
                    lambda = l;
                }
                continue;
            }
            var enterLeft = ray.Enter(in nodes[node.Left].ExpandedBox);
            var enterRight = ray.Enter(in nodes[node.Right].ExpandedBox);
            var left = !(enterLeft > lambda);
            var right = !(enterRight > lambda);
            stack = RoomForTwoMore(top);
            if (left && right)
            {
                // The nearer box is searched first; on a tie the right one.
                if (enterLeft < enterRight)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (left)
            {
                stack[top++] = node.Left;
            }
            else if (right)
            {
                stack[top++] = node.Right;
            }
        }
        return nearest is not null;
    }

    // The stack of the tree walks; it grows when a walk needs more.
    private int[] _walk = new int[64];

    private int[] RoomForTwoMore(int top)
    {
        if (top + 2 > _walk.Length) Array.Resize(ref _walk, _walk.Length * 2);
        return _walk;
    }

    /// <summary>The tree's own ray cast with the same filters: the answer <see cref="NearestHit"/> must give, bit for bit.</summary>
    internal bool TreeNearestHit(Vector3 origin, Vector3 direction, float maxLambda, int layers, out ColliderProxy? nearest, out JVector normal, out float lambda)
    {
        SyncAll();
        var found = _tree.RayCast(origin, direction, maxLambda,
            p => (layers & ((ColliderProxy)p).Collider.Owner.LayerBit) != 0, r => r.Lambda > 0f, out var proxy, out normal, out lambda);
        nearest = (ColliderProxy?)proxy;
        return found;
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
        Gather(in box, layers, _near);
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

    /// <summary>Whether a ray from the origin along the direction is cast at all, and the direction made of unit length.</summary>
    private static bool Castable(Vector3 origin, Vector3 direction, out Vector3 unit)
    {
        var length = direction.Length();
        unit = direction / length;
        return IsFinite(origin) && float.IsFinite(length) && length >= 1e-12f;
    }
}
