/*
 * Measures how different two colours look to a given viewer. `DeltaE` sends both colours through
 * `Seen`, which makes them linear and applies the colour-blindness matrix, then through `Lab`, and
 * compares the results in `DeltaE00`. The order matters: the matrices and `Lab` expect linear
 * values, not the stored sRGB ones.
 */
using HarvestRace.World.Mathematics;

namespace HarvestRace.Game.Tests.Support;

/// <summary>How a person sees colour: normally, or with one of the three kinds of full colour blindness.</summary>
public enum Vision
{
    /// <summary>
    /// The order is part of the code: `Seen` uses the value minus one as the index into
    /// `Dichromat`, so Normal must stay first and the others in matrix order.
    /// </summary>
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Colour difference as people see it: CIEDE2000 (ΔE00) between sRGB colours, and the colours a person with
/// protanopia, deuteranopia or tritanopia sees, after Machado, Oliveira and Fernandes (2009) at full severity.
/// </summary>
internal static class ColorScience
{

    // Linear-RGB matrices of Machado et al. (2009), severity 1.0.
    private static readonly double[][,] Dichromat =
    [
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    ];

    public static double DeltaE(Color4 a, Color4 b, Vision vision = Vision.Normal) => DeltaE00(Lab(Seen(a, vision)), Lab(Seen(b, vision)));

    public static (double R, double G, double B) Seen(Color4 c, Vision vision)
    {
        var rgb = (Linear(c.R), Linear(c.G), Linear(c.B));
        if (vision == Vision.Normal) return rgb;
        var m = Dichromat[(int)vision - 1];
        // Clamping is needed because the rows hold negative and large factors: full green under
        // protanopia gives 1.052583 for red, cut to 1, and full red gives -0.003882 for blue,
        // raised to 0.
        double Row(int i) => Math.Clamp(m[i, 0] * rgb.Item1 + m[i, 1] * rgb.Item2 + m[i, 2] * rgb.Item3, 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1; 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>CIE L*a*b* (D65) of a linear-RGB colour.</summary>
    public static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        // The divisors scale white to about 1 on all three axes, which gives L near 100 with A and
        // B near 0.
        var x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        var y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        var z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        // The straight branch avoids the steep cube root near black. Both branches meet at the
        // threshold, where each gives 6/29, about 0.207.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>CIEDE2000 as Sharma, Wu and Dalal (2005) write it out.</summary>
    public static double DeltaE00((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Deg(double r) => r * 180 / Math.PI;
        static double Rad(double d) => d * Math.PI / 180;
        var c1 = Math.Sqrt(p.A * p.A + p.B * p.B);
        var c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches A for dull colours: 0.5 for two greys, falling towards 0 as chroma grows. The
        // constant 25^7 also keeps the divisor above zero.
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        var a1 = (1 + g) * p.A;
        var a2 = (1 + g) * q.A;
        var c1p = Math.Sqrt(a1 * a1 + p.B * p.B);
        var c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // `Atan2` gives -180 to 180 degrees, moved here into 0 to 360. A grey has no hue and gets
        // 0, which the mean hue below relies on.
        var h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.B, a1)) + 360) % 360;
        var h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.B, a2)) + 360) % 360;
        var dL = q.L - p.L;
        var dC = c2p - c1p;
        // Takes the shorter way round the circle: from 350 to 10 the plain difference is -340,
        // which becomes 20.
        var dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lMean = (p.L + q.L) / 2;
        var cMean = (c1p + c2p) / 2;
        // If one colour is grey its hue is 0, so the sum is the other's hue. Otherwise the mean
        // lies on the shorter arc: 350 and 10 give 0, not 180, and 350 and 5 give 357.5.
        var hMean = c1p * c2p == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2
            : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cMeanP7 = Math.Pow(cMean, 7);
        var rC = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25, 7)));
        var sL = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sC = 1 + 0.045 * cMean;
        var sH = 1 + 0.015 * cMean * t;
        // Matters for strong colours near hue 275, where `dTheta` peaks at 30 and this nears
        // -1.73; elsewhere it fades towards 0.
        var rT = -Math.Sin(Rad(2 * dTheta)) * rC;
        return Math.Sqrt(Math.Pow(dL / sL, 2) + Math.Pow(dC / sC, 2) + Math.Pow(dH / sH, 2) + rT * (dC / sC) * (dH / sH));
    }
}
