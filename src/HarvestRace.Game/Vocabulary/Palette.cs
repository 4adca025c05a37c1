using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>The colours the farm is painted in.</summary>
public static class Palette
{
    private static readonly Color4[] Vehicle =
    [
        Color4.FromBytes(52, 112, 226), // Blue
        Color4.FromBytes(64, 176, 80), // Green
        Color4.FromBytes(220, 58, 50), // Red
        Color4.FromBytes(244, 196, 48), // Yellow
    ];

    public static readonly Color4 Tyre = Color4.FromBytes(42, 42, 46);
    public static readonly Color4 Metal = Color4.FromBytes(150, 154, 160);
    public static readonly Color4 Glass = Color4.FromBytes(170, 215, 240);
    public static readonly Color4 Hay = Color4.FromBytes(226, 196, 110);
    public static readonly Color4 Wood = Color4.FromBytes(140, 96, 58);
    public static readonly Color4 Smoke = new(0.35f, 0.35f, 0.38f, 0.7f);
    public static readonly Color4 CowWhite = Color4.FromBytes(245, 243, 236);
    public static readonly Color4 CowPatch = Color4.FromBytes(40, 36, 34);
    public static readonly Color4 CowPink = Color4.FromBytes(238, 168, 170);
    public static readonly Color4 Horn = Color4.FromBytes(225, 215, 185);

    /// <summary>The colour of a harvester, field or tub; unknown values fall back to the first.</summary>
    public static Color4 Of(VehicleColor color) => Vehicle[(int)color is >= 0 and < 4 ? (int)color : 0];

    /// <summary>The grass of a crop field: the harvesters' paint, a little deeper so the blades read as grass.</summary>
    public static Color4 FieldOf(VehicleColor color) => Of(color).Scaled(0.9f);

    /// <summary>Hay tinted toward a colour, for bales and piles.</summary>
    public static Color4 HayOf(VehicleColor color) => Color4.Lerp(Hay, Of(color), 0.18f);
}
