using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Ui;

namespace HarvestRace.Game;

/// <summary>
/// The colours the farm is painted in. Each vehicle colour has a harvester paint (also its trolley's and
/// tub's) and a lighter field colour, in two sets: the standard one and one based on the Okabe–Ito set,
/// which stays apart under every kind of colour blindness. Harvesters are darker than the fields so a
/// harvester stands out on its own field; the lawn is a muted green that no field colour is near.
/// Every colour also has a name and a mark of its own, so nothing rests on colour alone.
/// </summary>
public static class Palette
{
    /// <summary>The stored preference: 1 for the colour-blind-safe set.</summary>
    public const string ColorBlindKey = "ColourBlindPalette";

    // Blue, Green, Red, Yellow. Tuned so every pair keeps the colour difference the contrast tests ask for.
    private static readonly Color4[] StandardPaint =
    [
        Color4.FromBytes(24, 64, 170), Color4.FromBytes(20, 110, 40), Color4.FromBytes(160, 28, 24), Color4.FromBytes(255, 169, 0),
    ];

    private static readonly Color4[] StandardField =
    [
        Color4.FromBytes(92, 150, 240), Color4.FromBytes(119, 214, 96), Color4.FromBytes(236, 96, 84), Color4.FromBytes(247, 229, 80),
    ];

    private static readonly Color4[] SafePaint =
    [
        Color4.FromBytes(0, 80, 140), Color4.FromBytes(0, 100, 70), Color4.FromBytes(150, 50, 0), Color4.FromBytes(200, 149, 0),
    ];

    private static readonly Color4[] SafeField =
    [
        Color4.FromBytes(87, 183, 233), Color4.FromBytes(0, 158, 115), Color4.FromBytes(185, 93, 0), Color4.FromBytes(240, 228, 66),
    ];

    private static readonly string[] NameKeys = ["Color.Blue", "Color.Green", "Color.Red", "Color.Yellow"];

    private static readonly MarkShape[] Marks = [MarkShape.Circle, MarkShape.Triangle, MarkShape.Square, MarkShape.Diamond];

    /// <summary>The lawn the farm stands on, in both sets.</summary>
    public static readonly Color4 Lawn = Color4.FromBytes(96, 108, 75);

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

    /// <summary>The board of a sign and the ink its mark is drawn in.</summary>
    public static readonly Color4 SignBoard = Color4.FromBytes(246, 244, 236);
    public static readonly Color4 SignInk = Color4.FromBytes(28, 28, 30);

    /// <summary>
    /// Whether the colour-blind-safe set is chosen: a stored setting of the run, the standard set when never
    /// stored or when nothing runs (a template built on its own).
    /// </summary>
    public static bool ColorBlindSafe
    {
        get => GameShell.HasRun && GameShell.RunEngine.Preferences.GetInt(ColorBlindKey) == 1;
        set
        {
            if (GameShell.HasRun) GameShell.RunEngine.Preferences.SetInt(ColorBlindKey, value ? 1 : 0);
        }
    }

    /// <summary>The paint of a harvester, its trolley and its tub in the chosen set.</summary>
    public static Color4 Of(VehicleColor color) => Of(color, ColorBlindSafe);

    public static Color4 Of(VehicleColor color, bool colorBlindSafe) => (colorBlindSafe ? SafePaint : StandardPaint)[Index(color)];

    /// <summary>The grass of a crop field in the chosen set; the race standing bars use it too.</summary>
    public static Color4 FieldOf(VehicleColor color) => FieldOf(color, ColorBlindSafe);

    public static Color4 FieldOf(VehicleColor color, bool colorBlindSafe) => (colorBlindSafe ? SafeField : StandardField)[Index(color)];

    /// <summary>Hay tinted toward a colour, for bales and piles.</summary>
    public static Color4 HayOf(VehicleColor color) => Color4.Lerp(Hay, Of(color), 0.18f);

    /// <summary>The colour's name as the HUD writes it, in the language shown.</summary>
    public static string NameOf(VehicleColor color) => Texts.Get(NameKeys[Index(color)]);

    /// <summary>The mark that stands for the colour wherever the colour is shown.</summary>
    public static MarkShape MarkOf(VehicleColor color) => Marks[Index(color)];

    // Unknown values fall back to the first colour.
    private static int Index(VehicleColor color) => (int)color is >= 0 and < 4 ? (int)color : 0;
}
