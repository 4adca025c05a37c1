/*
 * Builds the ghost as a root that GhostRacer moves at ground level, a body child that lifts
 * everything by the ride height, and four boxes hung under that body.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>The ghost: a see-through harvester of the player's colour, shapes only: no collider, so nothing meets it.</summary>
public static class GhostTemplate
{
    public const float Opacity = 0.38f;

    public static SceneObject Build(Engine engine, VehicleColor color)
    {
        var root = new SceneObject(engine, "Ghost");
        // The colour is read once, here, so a later change of palette does not repaint a ghost
        // already built; only the alpha differs from the harvester's paint.
        var paint = Palette.Of(color) with { A = Opacity };
        var body = Shapes.Child(root, "Body", new Vector3(0f, HarvesterTemplate.RideHeight, 0f));
        Part(body, new Vector3(0f, 0.8f, -0.2f), new Vector3(2.1f, 0.7f, 3.0f), paint);
        Part(body, new Vector3(0f, 1.6f, 0.35f), new Vector3(1.4f, 0.9f, 1.2f), paint);
        Part(body, new Vector3(0f, 1.35f, -1.05f), new Vector3(1.8f, 0.5f, 1.1f), paint);
        Part(body, new Vector3(0f, 0.35f, 1.7f), new Vector3(2.5f, 0.4f, 0.6f), paint);
        return root;
    }

    private static void Part(SceneObject body, Vector3 at, Vector3 size, World.Mathematics.Color4 color) =>
        Shapes.Add(Shapes.Child(body, "Part", at), ShapeKind.Box, size, color, shadow: false);
}
