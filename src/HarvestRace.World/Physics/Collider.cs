namespace HarvestRace.World;

/// <summary>
/// A collision volume on its object's layer. Placeholder shape set; the physics world owns the real work.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports begin / stay / end; two solids report begin.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public System.Numerics.Vector3 Center { get; set; }

    /// <summary>Pairs are only looked for when at least one collider belongs to a moving object.</summary>
    public bool Moving { get; set; }

    protected internal override void OnActivated() => Engine.Physics.Add(this);

    protected internal override void OnDeactivated() => Engine.Physics.Remove(this);
}
