using HarvestRace.World.Scenes;
namespace HarvestRace.World.Physics;

public enum ContactKind
{
    TriggerBegin,
    TriggerStay,
    TriggerEnd,
    CollisionBegin,
}

/// <summary>A contact as one side sees it: its own collider and the other one.</summary>
public readonly record struct Contact(Collider Self, Collider Other)
{
    public SceneObject OtherObject => Other.Owner;
}
