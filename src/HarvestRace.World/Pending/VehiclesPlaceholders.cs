// Stand-ins for engine types other branches are building; names and signatures only. Deleted as the real types land.
using System.Numerics;

namespace HarvestRace.World;

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

public sealed class Joystick : Component
{
    public Vector2 Direction => Vector2.Zero;
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
}
