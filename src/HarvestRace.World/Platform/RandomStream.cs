using System.Numerics;

// The one place a System.Random may live: the seeded stream every rule draws from.
#pragma warning disable RS0030

namespace HarvestRace.World.Platform;

/// <summary>
/// The one seeded random stream. Integer draws include the lower bound and exclude the upper;
/// float draws include both bounds.
/// </summary>
public sealed class RandomStream
{
    private readonly Random _random;

    public RandomStream(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Number of draws so far; part of a run's state hash.</summary>
    public long Draws { get; private set; }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        Draws++;
        return max <= min ? min : _random.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value()
    {
        Draws++;
        // 24 bits spread over [0, 1] with both ends reachable.
        return _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    }

    /// <summary>A uniform float in [0, 1), 1 excluded.</summary>
    public float Fraction()
    {
        Draws++;
        return _random.NextSingle();
    }

    /// <summary>A uniformly random orientation.</summary>
    public Quaternion Rotation()
    {
        Draws++;
        // Shoemake's method: three uniforms give a uniform unit quaternion.
        double u1 = _random.NextDouble(), u2 = _random.NextDouble() * 2 * Math.PI, u3 = _random.NextDouble() * 2 * Math.PI;
        double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3))));
    }
}
