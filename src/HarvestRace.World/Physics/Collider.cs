using System.Numerics;
using HarvestRace.World.Scenes;
using Jitter2.Collision.Shapes;

namespace HarvestRace.World.Physics;

/// <summary>
/// A collision volume on its object's layer, placed by its object's transform (position, rotation and world
/// scale) plus <see cref="Center"/>. It takes part in ray casts and contacts while it is active.
///
/// Pairs are looked for only around colliders whose <see cref="Moving"/> flag is set: the content sets it on
/// whatever its game code moves (harvester bodies, cutters, trolleys). Two colliders that are both not moving
/// never form a contact, however they are placed; a non-moving collider that is moved anyway is still found at
/// its new place by moving ones and by rays. The flag is deliberately not guessed from transform changes: a
/// moving object that pauses would otherwise lose its contacts and get a false end.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    /// <summary>A pair with a trigger reports begin / stay / end; two solids report begin only.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether contacts are looked for around this collider; see the class notes.</summary>
    public bool Moving { get; set; }

    /// <summary>The object's tag, as contact handlers ask for it.</summary>
    public string Tag => Owner.Tag;

    /// <summary>The object's physics layer.</summary>
    public int Layer => Owner.Layer;

    // Bookkeeping of the physics world; a collider belongs to at most one world at a time.
    internal int Id;
    internal int Epoch;
    internal bool Registered;
    internal ColliderProxy? Proxy;
    internal int ShapeVersion;

    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (Registered) Owner.Engine.Physics.NoteShapeChange();
    }

    /// <summary>The shape's dimensions after the world scale is applied, in a form that says when to rebuild it.</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 absoluteScale);

    internal abstract RigidBodyShape CreateShape(Vector3 dimensions);

    /// <summary>Exact ray test in the shape's local space; false when missed. Inside gives lambda 0.</summary>
    internal virtual bool LocalRayCast(RigidBodyShape shape, Vector3 dimensions, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        Jitter2.LinearMath.JVector o = origin, d = direction;
        var hit = shape.LocalRayCast(o, d, out var n, out lambda);
        normal = n;
        return hit;
    }

    /// <summary>Jitter refuses shapes without extent; a flat or zero-size volume keeps a sliver of thickness.</summary>
    internal const float MinExtent = 1e-4f;

    internal static float Positive(float v) => float.IsFinite(v) && v > MinExtent ? v : MinExtent;

    protected internal override void OnActivated() => Engine.Physics.Add(this);

    protected internal override void OnDeactivated() => Engine.Physics.Remove(this);
}
