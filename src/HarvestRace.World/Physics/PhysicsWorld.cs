using System.Numerics;
using HarvestRace.World.Scenes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace HarvestRace.World.Physics;

/// <summary>
/// Collision without simulated motion: colliders follow their transforms; the world answers ray casts and,
/// once per physics step, finds contacts and delivers their events (see <see cref="Step"/>).
/// Built on Jitter2's collision layer only: its shapes, its bounding-volume tree and its narrow phase.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly DynamicTree _tree;
    private readonly List<Collider> _colliders = [];
    private readonly uint[] _layerCollides = new uint[32];
    private const float MaxPaddingSpeed = 40f;
    private int _nextId;
    private int _transformChanges;
    private int _syncedChanges = -1;
    private bool _shapesDirty;
    private bool _activeMoved;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // Pairs are found by querying around moving colliders; the tree's own pair set is not used.
        _tree = new DynamicTree(static (_, _) => false);
        Array.Fill(_layerCollides, uint.MaxValue);
    }

    /// <summary>The active colliders, in the order they became active.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Whether colliders on layers a and b may touch (all pairs may, by default). Rays ignore this.</summary>
    public bool GetLayerCollision(int a, int b) => ValidLayer(a) && ValidLayer(b) && (_layerCollides[a] & (1u << b)) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (!ValidLayer(a) || !ValidLayer(b))
        {
            _engine.Log.Error($"PhysicsWorld -- SetLayerCollision: layers are 0 to 31, got {a} and {b}");
            return;
        }
        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
    }

    private static bool ValidLayer(int layer) => layer is >= 0 and < 32;

    /// <summary>Called by every transform change, so ray casts resync only when something moved.</summary>
    internal void NoteTransformChange() => _transformChanges++;

    internal void NoteShapeChange() => _shapesDirty = true;

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Epoch++;
        c.Registered = true;
        var proxy = c.Proxy ??= new ColliderProxy(c);
        proxy.SeenTransformVersion = -1;
        Sync(proxy, inTree: false);
        proxy.Active = c.Moving;
        _tree.AddProxy(proxy, active: proxy.Active);
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _tree.RemoveProxy(c.Proxy!);
        _colliders.Remove(c);
        DropContacts(c);
    }

    /// <summary>Brings every collider whose transform or shape changed up to date in the tree.</summary>
    private void SyncAll()
    {
        if (_syncedChanges == _transformChanges && !_shapesDirty) return;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var p = _colliders[i].Proxy!;
            if (!p.UpToDate) Sync(p, inTree: true);
        }
        // Moving colliders are the tree's active proxies: one pass refits them and reinserts only those that
        // left their padded boxes. Still ones are refitted one by one, on the rare occasions they are moved.
        if (_activeMoved) _tree.Update(false, _engine.Clock.StepTime);
        _activeMoved = false;
        _syncedChanges = _transformChanges;
        _shapesDirty = false;
    }

    private void Sync(ColliderProxy p, bool inTree)
    {
        var c = p.Collider;
        var t = c.Transform;
        if (p.UpToDate) return;
        p.SeenTransformVersion = t.Version;
        p.SeenShapeVersion = c.ShapeVersion;

        var position = t.ToWorldPoint(c.Center);
        var rotation = t.Rotation;
        var scale = Vector3.Abs(t.Scale);
        if (!IsFinite(position) || !IsFinite(scale) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            if (p.Shape is not null)
            {
                _engine.Log.Warning($"PhysicsWorld -- collider on '{c.Owner.Name}' has a placement that is not a number; it stays where it was");
                return;
            }
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            scale = Vector3.One;
        }
        var dimensions = c.ScaledDimensions(scale);
        if (p.Shape is null || dimensions != p.Dimensions)
        {
            p.Shape = c.CreateShape(dimensions);
            p.Dimensions = dimensions;
        }
        if (inTree && c.Moving)
        {
            var v = ((Vector3)position - (Vector3)p.Position) / MathF.Max(_engine.Clock.StepTime, 1e-3f);
            // A jump (a respawn, a reset) is not a speed: it must not blow the padding up.
            p.Velocity = v.LengthSquared() < MaxPaddingSpeed * MaxPaddingSpeed ? v : JVector.Zero;
        }
        else
        {
            p.Velocity = JVector.Zero;
        }
        p.Position = position;
        p.Orientation = rotation;
        p.UpdateWorldBoundingBox();
        if (!inTree) return;
        if (p.Active != c.Moving)
        {
            p.Active = c.Moving;
            if (p.Active) _tree.ActivateProxy(p);
            else _tree.DeactivateProxy(p);
        }
        if (p.Active) _activeMoved = true;
        else _tree.Update(p);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True if one object is the other or one of its ancestors: such colliders never touch.</summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (t == b.Transform) return true;
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            if (t == a.Transform) return true;
        return false;
    }

    /// <summary>Exact overlap: spheres against anything by closest points, boxes clear of touching by their centres and bounding balls, every other pair by Jitter's narrow phase.</summary>
    private static bool Overlap(ColliderProxy a, ColliderProxy b)
    {
        if (b.Collider is SphereCollider) (a, b) = (b, a);
        if (a.Collider is SphereCollider)
        {
            var centre = (Vector3)a.Position;
            var r = a.Dimensions.X;
            switch (b.Collider)
            {
                case SphereCollider:
                    var reach = r + b.Dimensions.X;
                    return Vector3.DistanceSquared(centre, b.Position) <= reach * reach;
                case BoxCollider:
                    var local = (Vector3)JVector.ConjugatedTransform(a.Position - b.Position, b.Orientation);
                    var half = b.Dimensions * 0.5f;
                    return Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) <= r * r;
                case CapsuleCollider:
                    var axial = (Vector3)JVector.ConjugatedTransform(a.Position - b.Position, b.Orientation);
                    var halfMiddle = b.Dimensions.Y * 0.5f;
                    var onAxis = new Vector3(0, Math.Clamp(axial.Y, -halfMiddle, halfMiddle), 0);
                    var both = r + b.Dimensions.X;
                    return Vector3.DistanceSquared(axial, onAxis) <= both * both;
            }
        }
        if (a.Collider is BoxCollider && b.Collider is BoxCollider && ClearBoxes(a, b) is { } clear) return clear;
        var sa = a.Shape!;
        var sb = b.Shape!;
        return NarrowPhase.Overlap(sa, sb, a.Orientation, b.Orientation, a.Position, b.Position);
    }

    // The narrow phase differs from the exact answer only within about 1e-4 of touching; pairs further than this
    // from touching either way are decided without it.
    private const float ClearMargin = 1e-2f;

    /// <summary>True for two boxes that share a point deep inside both, false for two far apart, null when close to touching.</summary>
    internal static bool? ClearBoxes(ColliderProxy a, ColliderProxy b)
    {
        if (DeepInside(a.Position, a, b) || DeepInside(b.Position, b, a)) return true;
        var local = (Vector3)JVector.ConjugatedTransform(a.Position - b.Position, b.Orientation);
        var half = b.Dimensions * 0.5f;
        // a lies within its bounding ball, and that ball stays short of b.
        var reach = (a.Dimensions * 0.5f).Length();
        return Vector3.Distance(local, Vector3.Clamp(local, -half, half)) > reach + ClearMargin ? false : null;
    }

    /// <summary>Whether a point (the centre of <paramref name="own"/>) lies further than the margin inside both boxes.</summary>
    private static bool DeepInside(JVector point, ColliderProxy own, ColliderProxy other)
    {
        var ownHalf = own.Dimensions * 0.5f;
        if (MathF.Min(ownHalf.X, MathF.Min(ownHalf.Y, ownHalf.Z)) <= ClearMargin) return false;
        var local = Vector3.Abs(JVector.ConjugatedTransform(point - other.Position, other.Orientation));
        var half = other.Dimensions * 0.5f - new Vector3(ClearMargin);
        return local.X < half.X && local.Y < half.Y && local.Z < half.Z;
    }

    private static JBoundingBox BoxOf(ColliderProxy p) => p.WorldBoundingBox;
}
