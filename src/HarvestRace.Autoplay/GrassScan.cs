using System.Numerics;
using System.Runtime.Intrinsics;

namespace HarvestRace.Autoplay;

/// <summary>Where the bot stands and looks when it picks grass, and the spot it is passing over for now.</summary>
internal readonly record struct GrassAim(Vector3 From, Vector3 Forward, float TurnCost, bool Shun, Vector3 Shunned, float ShunRadius);

/// <summary>
/// The bot's pick of grass within one patch: of every fourth point, the one cheapest to reach, its cost the
/// distance plus the angle off the heading times the turn cost.
///
/// Most points lie farther than the best found so far, so four sampled points at a time are first compared by
/// squared distance against a bound no smaller than the best squared; only the points that may be nearer go
/// through the full cost, one by one in their order, so the pick and its ties are those of the plain scan.
/// </summary>
internal static class GrassScan
{
    /// <summary>Lowers <paramref name="best"/> (and sets <paramref name="point"/>) where a sampled point of the patch costs less.</summary>
    public static void Cheapest(ReadOnlySpan<Vector3> points, int count, Vector3 origin, in GrassAim aim, ref float best, ref Vector3 point)
    {
        count = Math.Min(count, points.Length);
        // Every fourth point is plenty to find where the grass still stands.
        var k = 0;
        // The squared pre-check stands for the distance test, which only holds when turning adds to the cost.
        if (aim.TurnCost >= 0f)
        {
            var ox = Vector128.Create(origin.X);
            var oz = Vector128.Create(origin.Z);
            var fx = Vector128.Create(aim.From.X);
            var fz = Vector128.Create(aim.From.Z);
            for (; k + 12 < count; k += 16)
            {
                Vector3 a = points[k], b = points[k + 4], c = points[k + 8], d = points[k + 12];
                var x = Vector128.Create(a.X, b.X, c.X, d.X) + ox - fx;
                var z = Vector128.Create(a.Z, b.Z, c.Z, d.Z) + oz - fz;
                // A point whose squared distance is not below the bound is at least as far as the best: it cannot
                // win. Not a number is never below it, and never wins either.
                var near = Vector128.ExtractMostSignificantBits(Vector128.LessThan(x * x + z * z, Vector128.Create(SquaredBound(best))));
                if (near == 0) continue;
                for (var lane = 0; lane < 4; lane++)
                    if ((near & (1u << lane)) != 0) Consider(origin + points[k + lane * 4], aim, ref best, ref point);
            }
        }
        for (; k < count; k += 4)
            Consider(origin + points[k], aim, ref best, ref point);
    }

    /// <summary>One point's full test and cost.</summary>
    private static void Consider(Vector3 p, in GrassAim aim, ref float best, ref Vector3 point)
    {
        if (aim.Shun && Flat(p - aim.Shunned).LengthSquared() < aim.ShunRadius * aim.ShunRadius) return;
        var to = Flat(p - aim.From);
        var distance = to.Length();
        // The turn cost only adds to the distance, so a point already as far as the best cannot win.
        if (distance >= best && aim.TurnCost >= 0f) return;
        var off = 0f;
        if (distance > 1e-4f)
        {
            var cos = Math.Clamp(Vector3.Dot(to / distance, aim.Forward), -1f, 1f);
            // The chord sqrt(2 (1 - cos)) never exceeds the angle; the small margin covers rounding.
            if (aim.TurnCost >= 0f && (distance + MathF.Sqrt(2f * (1f - cos)) * aim.TurnCost) * 0.9999f >= best) return;
            off = MathF.Acos(cos);
        }
        var d = distance + off * aim.TurnCost;
        if (d < best)
        {
            best = d;
            point = p;
        }
    }

    /// <summary>
    /// A float a little above the exact square of <paramref name="best"/>: a squared distance at or above it has a
    /// rounded square root at or above the best, however the length's own sum was rounded.
    /// </summary>
    private static float SquaredBound(float best) => MathF.BitIncrement((float)((double)best * best * (1 + 1e-6)));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
