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
        var length = direction.Length();
        if (layers == 0 || !IsFinite(origin) || !float.IsFinite(length) || length < 1e-12f || !(maxDistance > 0)) return false;
        var dir = direction / length;
        SyncAll();
        _rayMask = layers;
        JVector o = origin, d = dir;
        if (!_tree.RayCast(o, d, MathF.Min(maxDistance, MaxRayLength), _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        hit = new RayHit(origin + dir * lambda, normal, lambda, ((ColliderProxy)proxy!).Collider);
        return true;
    }

    /// <summary>
    /// Whether the tree holds a collider on a layer of <paramref name="layers"/> whose box reaches into the box from
    /// <paramref name="min"/> to <paramref name="max"/> (with a little slack). When not, no ray that stays inside that
    /// box can hit anything on those layers, so a fan of them need not be cast. A corner that is not a number
    /// gives true: nothing is ruled out.
    /// </summary>
    public bool AnyColliderWithin(Vector3 min, Vector3 max, int layers)
    {
        if (layers == 0) return false;
        if (!IsFinite(min) || !IsFinite(max)) return true;
        SyncAll();
        var slack = new Vector3(NearSlack);
        var box = new JBoundingBox(min - slack, max + slack);
        var sink = new LayerSink(layers);
        _tree.Query(ref sink, in box);
        return sink.Found;
    }

    // Covers the tree's own tolerance when it tests a ray against a box.
    private const float NearSlack = 0.5f;

    private struct LayerSink(int layers) : ISink<IDynamicTreeProxy>
    {
        public bool Found;

        public void Add(in IDynamicTreeProxy item)
        {
            if ((layers & ((ColliderProxy)item).Collider.Owner.LayerBit) != 0) Found = true;
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => (_rayMask & ((ColliderProxy)proxy).Collider.Owner.LayerBit) != 0;

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
