using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;

namespace HarvestRace.World.Physics;

/// <summary>
/// A ray's test against axis-aligned boxes, three axes at a time. It works out the same numbers as the tree's own
/// box test (per axis: the distances to both faces by division, nearer and farther, then the latest entry and the
/// earliest exit), so a walk of the tree with it visits exactly the boxes the tree would.
/// </summary>
internal readonly struct RaySlabs
{
    private readonly Vector128<float> _origin;
    private readonly Vector128<float> _direction;
    // Axes the ray hardly moves along: there the origin must lie between the faces, and they set no entry or exit.
    // The fourth lane is such an axis too, and stands for the entry at 0 and the exit at the largest float.
    private readonly Vector128<float> _flat;

    private static readonly Vector128<float> NoEntry = Vector128.Create(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, 0f);
    private static readonly Vector128<float> NoExit = Vector128.Create(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.MaxValue);

    public RaySlabs(Vector3 origin, Vector3 direction)
    {
        _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        _direction = Vector128.Create(direction.X, direction.Y, direction.Z, 0f);
        _flat = Vector128.LessThan(_direction * _direction, Vector128.Create(1e-24f));
    }

    /// <summary>Where the ray (as a line from its origin on) enters the box, 0 if it starts inside; infinity if it misses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Enter(in TreeBox box) => Enter(box.VectorMin & Axes, box.VectorMax & Axes);

    // Keeps the three axes of a box corner and clears the fourth lane, whatever the box keeps there.
    private static readonly Vector128<float> Axes = Vector128.Create(-1, -1, -1, 0).AsSingle();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Enter(Vector128<float> min, Vector128<float> max)
    {
        var toMin = (min - _origin) / _direction;
        var toMax = (max - _origin) / _direction;
        // A flat axis with the origin outside its faces is never entered.
        var outside = Vector128.LessThan(_origin, min) | Vector128.GreaterThan(_origin, max);
        var flatEntry = Vector128.ConditionalSelect(outside, Vector128.Create(float.PositiveInfinity), NoEntry);
        var near = Vector128.ConditionalSelect(_flat, flatEntry, Vector128.MinNative(toMin, toMax));
        var far = Vector128.ConditionalSelect(_flat, NoExit, Vector128.MaxNative(toMin, toMax));
        var enter = Largest(near);
        return enter <= Smallest(far) ? enter : float.PositiveInfinity;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Largest(Vector128<float> v)
    {
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smallest(Vector128<float> v)
    {
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }
}
