/*
 * Builds an obstacle's look out of primitive shapes and reports a box size for it. Dress and
 * VisibleSize switch on the same kind strings and repeat the same factors, so a change to one
 * needs the matching change in the other. Neither keeps state, and both treat an unlisted kind as
 * a flat patch 0.06 high.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Level;

/// <summary>How each kind of obstacle looks: low-poly shapes in the object's local space, sized by the level file.</summary>
internal static class ObstacleLooks
{
    private static readonly Color4 Stone = Color4.FromBytes(138, 136, 130);
    private static readonly Color4 Leaves = Color4.FromBytes(58, 128, 58);
    private static readonly Color4 Water = Color4.FromBytes(70, 130, 200);
    private static readonly Color4 Mud = Color4.FromBytes(82, 62, 44);

    /// <summary>The box that holds what <see cref="Dress"/> draws for an obstacle of this kind and size: what hides the view.</summary>
    public static Vector3 VisibleSize(string kind, Vector3 size) => kind switch
    {
        "tree" => new Vector3(size.X * 1.6f, size.Y * 1.005f, size.Z * 1.6f),
        "pond" => new Vector3(size.X, 0.1f, size.Z),
        "fence" or "rock" or "haystack" => size,
        _ => new Vector3(size.X, 0.06f, size.Z),
    };

    public static void Dress(SceneObject o, string kind, Vector3 size)
    {
        switch (kind)
        {
            case "fence": Fence(o, size); break;
            case "rock": Shapes.Add(o, ShapeKind.Sphere, size, Stone, new Vector3(0, size.Y / 2, 0)); break;
            case "tree":
                Shapes.Add(o, ShapeKind.Cylinder, new Vector3(size.X * 0.3f, size.Y * 0.5f, size.Z * 0.3f), Palette.Wood, new Vector3(0, size.Y * 0.25f, 0));
                // Shapes are placed by their centres, so the crown spans 0.68 ± 0.325 of the
                // height, from 0.355 to 1.005; that top is the 1.005 in VisibleSize. The trunk
                // ends at 0.5, inside the crown, which leaves no gap.
                Shapes.Add(o, ShapeKind.Cone, new Vector3(size.X * 1.6f, size.Y * 0.65f, size.Z * 1.6f), Leaves, new Vector3(0, size.Y * 0.68f, 0));
                break;
            case "haystack": Shapes.Add(o, ShapeKind.Box, size, Palette.Hay, new Vector3(0, size.Y / 2, 0)); break;
            case "pond": Shapes.Add(o, ShapeKind.Cylinder, new Vector3(size.X, 0.1f, size.Z), Water, new Vector3(0, 0.05f, 0), shadow: false); break;
            default: Shapes.Add(o, ShapeKind.Box, new Vector3(size.X, 0.06f, size.Z), Mud, new Vector3(0, 0.03f, 0), shadow: false); break;
        }
    }

    private static void Fence(SceneObject o, Vector3 size)
    {
        // Posts stand at most 2.5 apart: a width of 6 gives ceil(2.4) + 1 = 4 posts, at x = -3,
        // -1, 1 and 3. The minimum of two keeps posts - 1 from being zero in the division below.
        var posts = Math.Max(2, (int)MathF.Ceiling(size.X / 2.5f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var x = -size.X / 2 + size.X * i / (posts - 1);
            Shapes.Add(o, ShapeKind.Box, new Vector3(0.2f, size.Y, 0.2f), Palette.Wood, new Vector3(x, size.Y / 2, 0));
        }
        Shapes.Add(o, ShapeKind.Box, new Vector3(size.X, 0.12f, 0.1f), Palette.Wood, new Vector3(0, size.Y * 0.8f, 0));
        Shapes.Add(o, ShapeKind.Box, new Vector3(size.X, 0.12f, 0.1f), Palette.Wood, new Vector3(0, size.Y * 0.45f, 0));
    }
}
