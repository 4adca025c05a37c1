using System.Numerics;
using System.Runtime.Intrinsics;
using CsCheck;
using HarvestRace.Autoplay;

namespace HarvestRace.Game.Tests.Behaviour.Autoplay;

/// <summary>The bot's grass pick passes over points by a lower bound of their cost first; it must pick exactly what the plain scan picks.</summary>
public class GrassScanTests
{
    private static readonly Vector3 Origin = new(3.5f, 0.25f, -7.75f);

    /// <summary>The plain scan, one point at a time: the cost is the distance plus the angle off the heading times the turn cost.</summary>
    private static (float Best, Vector3 Point) Plain(Vector3[] points, int count, Vector3 origin, GrassAim aim, float best)
    {
        var point = new Vector3(-1f);
        count = Math.Min(count, points.Length);
        for (var k = 0; k < count; k += 4)
        {
            var p = origin + points[k];
            if (aim.Shun && Flat(p - aim.Shunned).LengthSquared() < aim.ShunRadius * aim.ShunRadius) continue;
            var to = Flat(p - aim.From);
            var distance = to.Length();
            var off = distance > 1e-4f ? MathF.Acos(Math.Clamp(Vector3.Dot(to / distance, aim.Forward), -1f, 1f)) : 0f;
            var d = distance + off * aim.TurnCost;
            if (d < best)
            {
                best = d;
                point = p;
            }
        }
        return (best, point);
    }

    private static (float Best, Vector3 Point) Filtered(Vector3[] points, int count, Vector3 origin, GrassAim aim, float best)
    {
        var point = new Vector3(-1f);
        GrassScan.Cheapest(points, count, origin, aim, ref best, ref point);
        return (best, point);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Sixty points on a ring round the bot: all equally far, so the turn cost and, where it is even, the order decide.</summary>
    private static Vector3[] Ring(float radius) =>
        [.. Enumerable.Range(0, 60).Select(n => new Vector3(1f + radius * MathF.Cos(n * MathF.Tau / 60f), 0f, 2f + radius * MathF.Sin(n * MathF.Tau / 60f)) - Origin)];

    /// <summary>A row of points along the heading in runs of sixteen equal ones, so four sampled points tie at each spot.</summary>
    private static Vector3[] Twins() => [.. Enumerable.Range(0, 80).Select(n => new Vector3(40f - n / 16 * 3f, 0f, 2f) - Origin)];

    private static Vector3[] WithOdd(Vector3[] points, params (int At, Vector3 P)[] odd)
    {
        var copy = points.ToArray();
        foreach (var (at, p) in odd) copy[at] = p;
        return copy;
    }

    public static TheoryData<string, Vector3[], int, float, Vector3?, float> Cases => new()
    {
        { "ring", Ring(5f), 60, 5f, null, float.PositiveInfinity },
        { "ring without a turn cost (ties)", Ring(5f), 60, 0f, null, float.PositiveInfinity },
        { "ring, a negative turn cost", Ring(5f), 60, -2f, null, float.PositiveInfinity },
        { "ring, a best from an earlier patch", Ring(5f), 60, 5f, null, 7f },
        { "ring, a best nothing beats", Ring(5f), 60, 5f, null, 5f },
        { "ring, the count short of a group", Ring(5f), 13, 5f, null, float.PositiveInfinity },
        { "ring, the count past the points", Ring(5f), 900, 5f, null, float.PositiveInfinity },
        { "ring, no count", Ring(5f), -3, 5f, null, float.PositiveInfinity },
        { "twins", Twins(), 80, 5f, null, float.PositiveInfinity },
        { "twins without a turn cost", Twins(), 80, 0f, null, float.PositiveInfinity },
        { "twins, the nearest shunned", Twins(), 80, 5f, Origin + Twins()[79], float.PositiveInfinity },
        { "ring, half shunned", Ring(5f), 60, 5f, new Vector3(6f, 0f, 2f), float.PositiveInfinity },
        {
            "not a number and infinities among them", WithOdd(Ring(5f), (0, new Vector3(float.NaN, 0f, 0f)), (4, new Vector3(0f, 0f, float.PositiveInfinity)),
                (8, new Vector3(float.NegativeInfinity, 0f, float.NaN)), (16, new Vector3(float.MaxValue, 0f, float.MaxValue))),
            60, 5f, null, float.PositiveInfinity
        },
        { "only points that are not numbers", Enumerable.Repeat(new Vector3(float.NaN), 40).ToArray(), 40, 5f, null, float.PositiveInfinity },
        { "a point on the bot", WithOdd(Ring(5f), (20, new Vector3(1f, 9f, 2f) - Origin)), 60, 5f, null, float.PositiveInfinity },
        { "a point a hair behind the bot, after the ring", WithOdd(Ring(5f), (40, new Vector3(1f - 5e-5f, 0f, 2f) - Origin)), 60, 5f, null, float.PositiveInfinity },
        { "points very near the bot", Ring(1e-3f), 60, 5f, null, float.PositiveInfinity },
        { "points very far away", Ring(1e18f), 60, 5f, null, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_filtered_scan_picks_what_the_plain_scan_picks(string name, Vector3[] points, int count, float turnCost, Vector3? shunned, float best)
    {
        var aim = new GrassAim(new Vector3(1f, 0.5f, 2f), Vector3.UnitX, turnCost, shunned is not null, shunned ?? default, 6f);
        Assert.True(Plain(points, count, Origin, aim, best) == Filtered(points, count, Origin, aim, best), name);
    }

    [Fact]
    public void The_filtered_scan_picks_what_the_plain_scan_picks_on_random_clouds()
    {
        // Coarse coordinates make equal distances (ties) common; the headings and turn costs vary too.
        var point = Gen.Select(Gen.Int[-20, 20], Gen.Int[-20, 20]).Select((x, z) => new Vector3(x * 0.5f, 0f, z * 0.5f));
        var gen = Gen.Select(point.Array[0, 300], Gen.Float[0f, MathF.Tau], Gen.Float[-1f, 8f], Gen.Bool, Gen.Float[0f, 30f]);
        gen.Sample((points, heading, turnCost, shun, best) =>
        {
            var aim = new GrassAim(new Vector3(0.25f, 0f, -0.5f), new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)), turnCost, shun, new Vector3(2f, 0f, 1f), 3f);
            var start = best < 2f ? float.PositiveInfinity : best;
            return Plain(points, points.Length, Vector3.Zero, aim, start) == Filtered(points, points.Length, Vector3.Zero, aim, start);
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void A_scan_started_from_one_of_its_points_picks_what_a_scan_from_nothing_picks()
    {
        // Ties are common on the coarse grid, so the first of the cheapest must win even when it is the start point.
        var point = Gen.Select(Gen.Int[-20, 20], Gen.Int[-20, 20]).Select((x, z) => new Vector3(x * 0.5f, 0f, z * 0.5f));
        var gen = Gen.Select(point.Array[1, 300], Gen.Float[0f, MathF.Tau], Gen.Float[0f, 8f], Gen.Bool, Gen.Int[0, 400]);
        gen.Sample((points, heading, turnCost, shun, index) =>
        {
            var aim = new GrassAim(new Vector3(0.25f, 0f, -0.5f), new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)), turnCost, shun, new Vector3(2f, 0f, 1f), 3f);
            var start = GrassScan.StartFrom(points, points.Length, Vector3.Zero, aim, index);
            var picked = Plain(points, points.Length, Vector3.Zero, aim, float.PositiveInfinity);
            var found = new Vector3(-1f);
            var best = start;
            var at = GrassScan.Cheapest(points, points.Length, Vector3.Zero, aim, ref best, ref found);
            // A start that is a point of the scan is always met again, so something is picked.
            var startIsPoint = index % 4 == 0 && index < points.Length && start < float.PositiveInfinity;
            return (best, found) == picked && (at >= 0 ? points[at] == found : !startIsPoint && float.IsPositiveInfinity(best));
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void The_angle_estimate_stays_within_a_tenth_of_its_slack_of_the_angle()
    {
        // Every cosine near the ends (where the angle changes fastest) and a fine sweep between.
        var cosines = new List<float>();
        for (var n = 0; n < 100_000; n++) cosines.AddRange([MathF.BitDecrement(1f - n * 6e-8f), -1f + n * 6e-8f]);
        for (var n = 0; n <= 2_000_000; n++) cosines.Add(-1f + n * 1e-6f);
        var worst = 0.0;
        foreach (var cos in cosines)
        {
            var estimate = GrassScan.AngleEstimate(Vector128.Create(Math.Clamp(cos, -1f, 1f))).ToScalar();
            worst = Math.Max(worst, Math.Abs(estimate - Math.Acos(Math.Clamp(cos, -1f, 1f))));
        }
        Assert.True(worst < 1e-4, $"the estimate is off by up to {worst}");
    }
}
