using System.Numerics;

namespace HarvestRace.Game.Level;

/// <summary>The farm seen from above, inside its fence (x and z; heights play no part).</summary>
public readonly record struct FarmBounds(Vector2 Min, Vector2 Max)
{
    public static FarmBounds Around(Vector3 centre, Vector2 halfSize) =>
        new(new Vector2(centre.X, centre.Z) - halfSize, new Vector2(centre.X, centre.Z) + halfSize);

    public bool Contains(Vector3 p) => Beyond(p) <= 0f;

    /// <summary>How far beyond the nearest edge <paramref name="p"/> lies; 0 or less inside.</summary>
    public float Beyond(Vector3 p) =>
        MathF.Max(MathF.Max(Min.X - p.X, p.X - Max.X), MathF.Max(Min.Y - p.Z, p.Z - Max.Y));

    /// <summary>The nearest point at least <paramref name="margin"/> inside every edge, at the same height.</summary>
    public Vector3 KeepInside(Vector3 p, float margin) => new(
        Math.Clamp(p.X, Min.X + margin, MathF.Max(Min.X + margin, Max.X - margin)),
        p.Y,
        Math.Clamp(p.Z, Min.Y + margin, MathF.Max(Min.Y + margin, Max.Y - margin)));
}
