// Stand-ins for engine types other branches are building; names and signatures only. Deleted as the real types land.
using System.Numerics;

namespace HarvestRace.World;

public sealed class Joystick : Component
{
    public Vector2 Direction => Vector2.Zero;
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
}
