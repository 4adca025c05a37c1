using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace HarvestRace.Autoplay;

/// <summary>Where the bot stands and looks when it picks grass, and the spot it is passing over for now.</summary>
internal readonly record struct GrassAim(Vector3 From, Vector3 Forward, float TurnCost, bool Shun, Vector3 Shunned, float ShunRadius);

/// <summary>
/// The bot's pick of grass within one patch: of every fourth point, the one cheapest to reach, its cost the
/// distance plus the angle off the heading times the turn cost.
///
/// Most points cannot beat the best found so far, so four sampled points at a time are first held against a lower
/// bound of their cost (the squared distance, then the distance plus a turn a little less than theirs); only the
/// points left go through the full cost, one by one in their order, so the pick and its ties are those of the
/// plain scan.
/// </summary>
internal static class GrassScan
{
    /// <summary>
    /// Lowers <paramref name="best"/> (and sets <paramref name="point"/>) where a sampled point of the patch costs
    /// less; the index of the point picked, or -1 when none beat the best.
    /// </summary>
    public static int Cheapest(ReadOnlySpan<Vector3> points, int count, Vector3 origin, in GrassAim aim, ref float best, ref Vector3 point)
    {
        count = Math.Min(count, points.Length);
        var picked = -1;
        // Every fourth point is plenty to find where the grass still stands.
        var k = 0;
        // The bound holds only when turning adds to the cost.
        if (aim.TurnCost >= 0f)
        {
            var check = new PreCheck(origin, aim, best);
            for (; k + 12 < count; k += 16)
            {
                var hopeful = check.MayWin(points[k], points[k + 4], points[k + 8], points[k + 12]);
                if (hopeful == 0) continue;
                for (var at = k; hopeful != 0; at += 4, hopeful >>= 1)
                    if ((hopeful & 1) != 0 && Consider(origin + points[at], aim, ref best, ref point)) picked = at;
                check.Lower(best);
            }
        }
        for (; k < count; k += 4)
            if (Consider(origin + points[k], aim, ref best, ref point)) picked = k;
        return picked;
    }

    /// <summary>
    /// A best to start a scan from: just above the cost of the sampled point at <paramref name="index"/>, infinite
    /// when there is none. The scan still picks that point or the first as cheap, which is what a scan started
    /// from nothing picks, but it passes over the dearer points from the start.
    /// </summary>
    public static float StartFrom(ReadOnlySpan<Vector3> points, int count, Vector3 origin, in GrassAim aim, int index)
    {
        if (index < 0 || index % 4 != 0 || index >= Math.Min(count, points.Length)) return float.PositiveInfinity;
        var cost = float.PositiveInfinity;
        var point = Vector3.Zero;
        Consider(origin + points[index], aim, ref cost, ref point);
        return MathF.BitIncrement(cost);
    }

    /// <summary>
    /// A cost no larger than <see cref="Consider"/> finds, for four points at once. A point is let through unless
    /// its bound is already as high as the best: the squared distance is held against a little more than the best
    /// squared, the cosine is raised a little before its angle is taken, and the angle is taken a good deal less
    /// than the estimate, whose error is far smaller. A point that is not a number may go either way; the full
    /// test never picks one.
    /// </summary>
    private struct PreCheck(Vector3 origin, GrassAim aim, float best)
    {
        // Far more than the rounding of a cosine worked out in another order.
        private const float CosineSlack = 1e-6f;

        // Far more than the angle estimate's error (under 1e-4) and its rounding.
        private const float AngleSlack = 1e-3f;

        private readonly Vector128<float> _x = Vector128.Create(origin.X);
        private readonly Vector128<float> _z = Vector128.Create(origin.Z);
        private readonly Vector128<float> _fromX = Vector128.Create(aim.From.X);
        private readonly Vector128<float> _fromZ = Vector128.Create(aim.From.Z);
        private readonly Vector128<float> _forwardX = Vector128.Create(aim.Forward.X);
        private readonly Vector128<float> _forwardZ = Vector128.Create(aim.Forward.Z);
        private readonly Vector128<float> _turnCost = Vector128.Create(aim.TurnCost);
        private Vector128<float> _best = Vector128.Create(best);
        private Vector128<float> _squaredBest = Vector128.Create(SquaredBound(best));

        /// <summary>Takes a new best, after a point beat the old one.</summary>
        public void Lower(float best)
        {
            if (best == _best.ToScalar()) return;
            _best = Vector128.Create(best);
            _squaredBest = Vector128.Create(SquaredBound(best));
        }

        /// <summary>One bit per point, in their order, for those that may cost less than the best.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly uint MayWin(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var x = Vector128.Create(a.X, b.X, c.X, d.X) + _x - _fromX;
            var z = Vector128.Create(a.Z, b.Z, c.Z, d.Z) + _z - _fromZ;
            var squared = x * x + z * z;
            var near = Vector128.LessThan(squared, _squaredBest);
            if (near == Vector128<float>.Zero) return 0;
            var distance = Vector128.Sqrt(squared);
            var cos = (x / distance) * _forwardX + (z / distance) * _forwardZ + Vector128.Create(CosineSlack);
            var turn = Vector128.MaxNative(AngleEstimate(cos) - Vector128.Create(AngleSlack), Vector128<float>.Zero);
            // Within a hair of the harvester no turn is counted.
            turn &= Vector128.GreaterThan(distance, Vector128.Create(1e-4f));
            var bound = (distance + turn * _turnCost) * Vector128.Create(0.99999f);
            return Vector128.ExtractMostSignificantBits(Vector128.AndNot(near, Vector128.GreaterThanOrEqual(bound, _best)));
        }
    }

    /// <summary>
    /// The angle whose cosine is <paramref name="cos"/> (clamped to [-1, 1]), from a short polynomial good to within
    /// 7e-5: sqrt(1 - c) (1.5707288 - 0.2121144 c + 0.0742610 c^2 - 0.0187293 c^3) for c = |cos|, mirrored for a negative cosine.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<float> AngleEstimate(Vector128<float> cos)
    {
        // A cosine that is not a number gives some angle or other: such a point never wins anyway.
        cos = Vector128.MinNative(Vector128.MaxNative(cos, Vector128.Create(-1f)), Vector128<float>.One);
        var c = Vector128.Abs(cos);
        var poly = ((Vector128.Create(-0.0187293f) * c + Vector128.Create(0.0742610f)) * c - Vector128.Create(0.2121144f)) * c + Vector128.Create(1.5707288f);
        var angle = Vector128.Sqrt(Vector128<float>.One - c) * poly;
        return Vector128.ConditionalSelect(Vector128.LessThan(cos, Vector128<float>.Zero), Vector128.Create(MathF.PI) - angle, angle);
    }

    /// <summary>One point's full test and cost; whether it beat the best.</summary>
    private static bool Consider(Vector3 p, in GrassAim aim, ref float best, ref Vector3 point)
    {
        if (aim.Shun && Flat(p - aim.Shunned).LengthSquared() < aim.ShunRadius * aim.ShunRadius) return false;
        var to = Flat(p - aim.From);
        var distance = to.Length();
        // The turn cost only adds to the distance, so a point already as far as the best cannot win.
        if (distance >= best && aim.TurnCost >= 0f) return false;
        var off = 0f;
        if (distance > 1e-4f)
        {
            var cos = Math.Clamp(Vector3.Dot(to / distance, aim.Forward), -1f, 1f);
            // The chord sqrt(2 (1 - cos)) never exceeds the angle; the small margin covers rounding.
            if (aim.TurnCost >= 0f && (distance + MathF.Sqrt(2f * (1f - cos)) * aim.TurnCost) * 0.9999f >= best) return false;
            off = MathF.Acos(cos);
        }
        var d = distance + off * aim.TurnCost;
        if (!(d < best)) return false;
        best = d;
        point = p;
        return true;
    }

    /// <summary>
    /// A float a little above the exact square of <paramref name="best"/>: a squared distance at or above it has a
    /// rounded square root at or above the best, however the length's own sum was rounded.
    /// </summary>
    private static float SquaredBound(float best) => MathF.BitIncrement((float)((double)best * best * (1 + 1e-6)));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
