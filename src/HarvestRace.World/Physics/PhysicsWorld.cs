using System.Numerics;

namespace HarvestRace.World;

public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

/// <summary>Placeholder physics world: tracks colliders, finds nothing.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>Finds contacts after a physics step and delivers their events.</summary>
    internal void Step() => _ = _engine;

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        hit = default;
        _ = (origin, direction, maxDistance, layerMask);
        return false;
    }
}
