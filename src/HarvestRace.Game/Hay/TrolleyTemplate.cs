using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hay;

/// <summary>The trailer a harvester tows: a flat bed on two wheels with its tow bar, on the trolley layer.</summary>
public static class TrolleyTemplate
{
    public static readonly Vector3 BedSize = new(1.9f, 0.25f, 2.3f);

    /// <summary>Builds a trolley tagged like its harvester; <see cref="Trolley.coloredBales"/> holds the four bale templates.</summary>
    internal static SceneObject Build(Engine engine, VehicleColor color, VehicleOwner owner)
    {
        var paint = Palette.Of(color);
        var trolley = new SceneObject(engine, "Trolley")
        {
            Tag = owner == VehicleOwner.Player ? Tags.Player : Tags.AI,
            Layer = ContentLayers.Trolleys,
        };
        trolley.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(BedSize.X, 1.2f, BedSize.Z);
            c.Center = new Vector3(0f, 0.6f, 0f);
            c.Moving = true;
        });

        var bed = Shapes.Part(trolley, "Bed", ShapeKind.Box, new Vector3(0f, 0.7f, 0f), BedSize, Palette.Wood);
        Shapes.Add(bed, ShapeKind.Box, new Vector3(0.1f, 0.35f, BedSize.Z), paint, new Vector3(-BedSize.X / 2f, 0.25f, 0f));
        Shapes.Add(bed, ShapeKind.Box, new Vector3(0.1f, 0.35f, BedSize.Z), paint, new Vector3(BedSize.X / 2f, 0.25f, 0f));
        Shapes.Add(bed, ShapeKind.Box, new Vector3(BedSize.X, 0.35f, 0.1f), paint, new Vector3(0f, 0.25f, -BedSize.Z / 2f));
        // The mark on the tail board, where the camera behind the harvester sees it over the bales.
        Signs.Board(trolley, "Sign", new Vector3(0f, 0.95f, -BedSize.Z / 2f - 0.08f), color, size: 0.6f, lean: 10f);
        Shapes.Part(trolley, "Tow Bar", ShapeKind.Box, new Vector3(0f, 0.6f, BedSize.Z / 2f + 0.5f), new Vector3(0.12f, 0.12f, 1.0f), Palette.Metal);
        var wheels = new List<SceneObject>
        {
            Shapes.Wheel(trolley, "Wheel L", new Vector3(-1.05f, 0.4f, -0.2f), 0.8f, 0.3f),
            Shapes.Wheel(trolley, "Wheel R", new Vector3(1.05f, 0.4f, -0.2f), 0.8f, 0.3f),
        };

        // Bales sit on the bed, each y_gap above the last.
        var stack = Shapes.Child(trolley, "Stack", new Vector3(0f, 1.0f, 0f));

        var animator = trolley.AddComponent<AnimationController>();
        trolley.AddComponent<WheelSpin>(w =>
        {
            w.Animator = animator;
            w.Wheels = wheels;
        });
        trolley.AddComponent<Trolley>(t =>
        {
            t.animator = animator;
            t.stackContainer = stack;
            t.coloredBales = HayTemplates.Bales;
        });
        return trolley;
    }
}
