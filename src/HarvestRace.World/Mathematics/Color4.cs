/*
 * Immutable colour arithmetic in which each operation returns a new value; only Scaled clamps
 * channels, the constructor stores floats as given.
 */
namespace HarvestRace.World.Mathematics;

/// <summary>A colour as four floats in [0, 1].</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Alpha is kept; channels saturate separately, so (0.8, 0.4, 0) times 2 gives (1, 0.8, 0), a
    /// shifted hue.
    /// </summary>
    public Color4 Scaled(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        // Keeps t above 1 from overshooting b; NaN becomes 0 and yields a.
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
