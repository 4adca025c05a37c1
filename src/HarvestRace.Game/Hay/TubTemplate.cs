using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hay;

/// <summary>A coloured tub with its trigger volume (on a layer no ray looks at), its smoke puff and, usually, its cow.</summary>
public static class TubTemplate
{
    public static readonly Vector3 VolumeSize = new(4.5f, 2.5f, 4.5f);

    /// <summary>Where the cow stands, beside the tub.</summary>
    public static readonly Vector3 CowPlace = new(3.6f, 0f, 0.5f);

    /// <summary>The box round the drawn basin.</summary>
    public static readonly Vector3 VisibleSize = new(3.5f, 0.95f, 3.5f);

    /// <summary>The box round the cow beside it, whichever way it turns.</summary>
    public static readonly Vector3 CowVisibleSize = new(2.0f, 1.5f, 2.0f);

    /// <summary>What a level-complete view looks at, from the tub: the cow's head, or the middle of the basin.</summary>
    public static readonly Vector3 CowFocus = CowPlace + CowHead;

    /// <summary>The cow's head, from the cow: where the view looks while it jumps into the tub and eats.</summary>
    public static readonly Vector3 CowHead = new(0f, 1.1f, 0f);

    /// <summary>
    /// Where the winner's harvester is parked while the cow eats: beside the basin on the side away from the cow,
    /// facing north, its trolley behind it, so nothing stands where the cow jumps.
    /// </summary>
    public static readonly Vector3 ParkPlace = new(-5.5f, 0f, 2f);

    /// <summary>The box round the parked harvester and its trolley, from the tub.</summary>
    public static readonly (Vector3 Base, Vector3 Size) ParkedBox = (new Vector3(-5.5f, 0f, 0f), new Vector3(2.6f, 2.2f, 8.6f));
    public static readonly Vector3 TubFocus = new(0f, 0.8f, 0f);

    public static Template For(VehicleColor color, bool withCow = true) => engine => Build(engine, color, withCow);

    private static SceneObject Build(Engine engine, VehicleColor color, bool withCow)
    {
        var paint = Palette.Of(color);
        var tub = new SceneObject(engine, $"Tub {color}") { Layer = ContentLayers.Volumes };
        tub.AddComponent<BoxCollider>(c =>
        {
            c.Size = VolumeSize;
            c.Center = new Vector3(0f, VolumeSize.Y / 2f, 0f);
            c.IsTrigger = true;
        });

        var basin = Shapes.Part(tub, "Basin", ShapeKind.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(3.4f, 0.9f, 3.4f), paint);
        Shapes.Add(basin, ShapeKind.Cylinder, new Vector3(3.0f, 0.92f, 3.0f), paint.Scaled(0.55f), shadow: false);
        Shapes.Add(basin, ShapeKind.Torus, new Vector3(3.5f, 0.2f, 3.5f), Color4.Lerp(paint, Color4.White, 0.3f), new Vector3(0f, 0.45f, 0f), shadow: false);

        // Its mark on a post at the near left of the basin, clear of the cow on the right.
        Signs.Post(tub, "Sign", new Vector3(-2.3f, 0f, -1.2f), color, height: 1.6f, size: 1.1f);

        var stack = Shapes.Child(tub, "Piles", new Vector3(0f, 0.5f, 0f));
        var smoke = Shapes.Effect(tub, "Smoke Puff", new Vector3(0f, 1f, -5f), e =>
        {
            e.Color = new Color4(0.95f, 0.92f, 0.8f, 0.8f);
            e.EndColor = new Color4(1f, 1f, 1f, 0f);
            e.Duration = 0.3f;
            e.Rate = 60f;
            e.Lifetime = 0.7f;
            e.Speed = 2.5f;
            e.Size = 0.4f;
            e.Spread = 1f;
        });

        CowScript? cow = null;
        if (withCow)
        {
            var cowObject = CowTemplate.Build(engine);
            cowObject.Transform.AttachTo(tub.Transform, keepWorldPlacement: false);
            cowObject.Transform.LocalPosition = CowPlace;
            cowObject.Transform.LocalRotation = MathX.Heading(-90f);
            cow = cowObject.Get<CowScript>();
        }

        tub.AddComponent<UnloadArea>(u =>
        {
            u.targetColor = color;
            u.stackContainer = stack;
            u.grassHayPrefab = HayTemplates.Piles;
            u.y_gap = HayTemplates.PileHeight;
            u.smoke_PE = smoke;
            u.cowScript = cow;
        });
        return tub;
    }
}
