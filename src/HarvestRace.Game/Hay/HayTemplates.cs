using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hay;

/// <summary>Bales (on trolleys) and piles (in tubs), one template per colour in colour order.</summary>
public static class HayTemplates
{
    /// <summary>Height of a bale: the trolley's default y_gap, so the stack has no gaps.</summary>
    public const float BaleHeight = 0.38f;

    /// <summary>A pile's starting scale; the tub grows it to its pileScale.</summary>
    public const float PileStartScale = 0.2f;

    /// <summary>Height of a grown pile at the tub's default pileScale, which is the tub's y_gap.</summary>
    public const float PileHeight = 0.3f * 2.5f;

    public static readonly Template[] Bales = [Bale(VehicleColor.Blue), Bale(VehicleColor.Green), Bale(VehicleColor.Red), Bale(VehicleColor.Yellow)];

    public static readonly Template[] Piles = [Pile(VehicleColor.Blue), Pile(VehicleColor.Green), Pile(VehicleColor.Red), Pile(VehicleColor.Yellow)];

    /// <summary>A square bale with two straps in its colour.</summary>
    public static Template Bale(VehicleColor color) => engine =>
    {
        var bale = new SceneObject(engine, $"Bale {color}");
        var strap = Palette.Of(color);
        // Centred half a bale up, so a bale at local height 0 rests on the bed.
        Shapes.Add(bale, ShapeKind.Box, new Vector3(1.3f, BaleHeight * 0.95f, 0.8f), Palette.HayOf(color), new Vector3(0f, BaleHeight / 2f, 0f));
        Shapes.Add(bale, ShapeKind.Box, new Vector3(0.08f, BaleHeight, 0.82f), strap, new Vector3(-0.35f, BaleHeight / 2f, 0f), shadow: false);
        Shapes.Add(bale, ShapeKind.Box, new Vector3(0.08f, BaleHeight, 0.82f), strap, new Vector3(0.35f, BaleHeight / 2f, 0f), shadow: false);
        return bale;
    };

    /// <summary>A loose heap of hay; it starts small and grows in the tub.</summary>
    public static Template Pile(VehicleColor color) => engine =>
    {
        var pile = new SceneObject(engine, $"Pile {color}");
        pile.Transform.LocalScale = new Vector3(PileStartScale);
        var hay = Palette.HayOf(color);
        Shapes.Add(pile, ShapeKind.Sphere, new Vector3(0.9f, 0.3f, 0.9f), hay, new Vector3(0f, 0.15f, 0f));
        Shapes.Add(pile, ShapeKind.Cone, new Vector3(0.55f, 0.25f, 0.55f), Color4.Lerp(hay, Palette.Hay, 0.5f), new Vector3(0.08f, 0.3f, -0.05f), shadow: false);
        return pile;
    };
}
