using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Physics;

/// <summary>The nearest hit of a ray: the point, the surface normal there, the distance along the ray and the collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject Object => Collider.Owner;
}
