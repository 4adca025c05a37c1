using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Level;

/// <summary>The farm's own pieces: the ground, its boundary, crop fields and obstacles.</summary>
public static class FarmTemplates
{

    /// <summary>Obstacle colliders reach at least this high, so sensor rays (about 1 unit up) see flat hazards too.</summary>
    public const float MinColliderHeight = 2.5f;

    public static readonly Color4 GroundColor = Palette.Lawn;
    public static readonly Color4 EdgeColor = Palette.Lawn.Scaled(0.85f);

    /// <summary>The flat ground on layer 0, where the mowing ray lands; its top face is y = 0.</summary>
    public static SceneObject Ground(SceneObject parent, Vector2 size)
    {
        var ground = new SceneObject(parent.Engine, "Ground", parent) { Layer = ContentLayers.Ground };
        ground.AddComponent<ShapeView>(s =>
        {
            s.Kind = ShapeKind.Plane;
            s.Size = new Vector3(size.X, 1f, size.Y);
            s.Color = GroundColor;
            s.CastsShadow = false;
        });
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size.X, 1f, size.Y);
            c.Center = new Vector3(0f, -0.5f, 0f);
        });
        // A wider skirt so the view never ends at the farm's edge.
        var skirt = new SceneObject(parent.Engine, "Skirt", ground);
        skirt.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        skirt.AddComponent<ShapeView>(s =>
        {
            s.Kind = ShapeKind.Plane;
            s.Size = new Vector3(size.X + 120f, 1f, size.Y + 120f);
            s.Color = EdgeColor;
            s.CastsShadow = false;
        });
        return ground;
    }

    private const float FenceInset = 0.5f;
    private const float FenceThickness = 0.4f;

    /// <summary>
    /// A fence along every edge of the farm: harmless, and every sensor sees it, so harvesters turn back in;
    /// what keeps them in is the level's <see cref="InsideFence"/> bounds.
    /// </summary>
    public static void Boundary(SceneObject parent, Vector2 size)
    {
        foreach (var (name, layout) in BoundaryLayouts(size)) Obstacle(parent, layout, name);
    }

    /// <summary>The four fence sides of a farm of <paramref name="size"/>, with their names.</summary>
    public static (string Name, ObstacleLayout Layout)[] BoundaryLayouts(Vector2 size)
    {
        var hx = size.X / 2f - FenceInset;
        var hz = size.Y / 2f - FenceInset;
        return
        [
            ("Boundary N", new ObstacleLayout("fence", new Vector3(0, 0, hz), new Vector3(size.X, 1.2f, FenceThickness), 0, false)),
            ("Boundary S", new ObstacleLayout("fence", new Vector3(0, 0, -hz), new Vector3(size.X, 1.2f, FenceThickness), 0, false)),
            ("Boundary E", new ObstacleLayout("fence", new Vector3(hx, 0, 0), new Vector3(size.Y, 1.2f, FenceThickness), 90, false)),
            ("Boundary W", new ObstacleLayout("fence", new Vector3(-hx, 0, 0), new Vector3(size.Y, 1.2f, FenceThickness), 90, false)),
        ];
    }

    /// <summary>The farm inside the fence that <see cref="Boundary"/> puts up around a ground of <paramref name="size"/> under <paramref name="parent"/>.</summary>
    public static FarmBounds InsideFence(SceneObject parent, Vector2 size) =>
        FarmBounds.Around(parent.Transform.Position, size / 2f - new Vector2(FenceInset + FenceThickness / 2f));

    /// <summary>A crop field: its trigger volume tagged "CropField" on a layer no ray looks at, and one patch template per colour.</summary>
    public static CustomGrassPainter Field(SceneObject parent, string name, FieldLayout layout, float density)
    {
        var field = new SceneObject(parent.Engine, name, parent) { Tag = Tags.CropField, Layer = ContentLayers.Volumes };
        field.Transform.Position = layout.Position;
        field.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(layout.Size.X, 1.5f, layout.Size.Y);
            c.Center = new Vector3(0f, 0.75f, 0f);
        });
        var soil = new SceneObject(parent.Engine, "Soil", field);
        soil.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        soil.AddComponent<ShapeView>(s =>
        {
            s.Kind = ShapeKind.Plane;
            s.Size = new Vector3(layout.Size.X + 0.6f, 1f, layout.Size.Y + 0.6f);
            s.Color = Color4.FromBytes(120, 92, 60);
            s.CastsShadow = false;
        });
        var painter = field.AddComponent<CustomGrassPainter>(f =>
        {
            f.targetVehicleColor = layout.Color;
            if (layout.KeepColor) f.keptColor = layout.Color;
            f.grassPrefabs = GrassPatches.Templates(parent.Engine.Log, layout.Size, density);
        });
        FieldSign(field, painter, layout.Size);
        return painter;
    }

    /// <summary>A sign post just outside the field's near left corner, showing the mark of the colour it grows.</summary>
    private static void FieldSign(SceneObject field, CustomGrassPainter painter, Vector2 size)
    {
        var post = new SceneObject(field.Engine, "Sign", field);
        post.Transform.LocalPosition = new Vector3(-size.X / 2f - 0.3f, 0f, -size.Y / 2f - 0.6f);
        var boards = new SceneObject?[4];
        for (var c = 0; c < boards.Length; c++)
        {
            boards[c] = Signs.Post(post, $"Sign {(VehicleColor)c}", Vector3.Zero, (VehicleColor)c, height: 1.9f, size: 1.3f);
            boards[c]!.SwitchOff();
        }
        post.AddComponent<FieldSign>(s =>
        {
            s.Field = painter;
            s.Boards = boards;
        });
    }

    /// <summary>An obstacle on layer 10; a fatal one is tagged "Respawn".</summary>
    public static SceneObject Obstacle(SceneObject parent, ObstacleLayout layout, string name)
    {
        var o = new SceneObject(parent.Engine, name, parent) { Layer = ContentLayers.Obstacles, Tag = layout.Fatal ? Tags.Respawn : SceneObject.NoTag };
        o.Transform.Position = layout.Position;
        o.Transform.Rotation = MathX.Heading(layout.Heading);
        var height = MathF.Max(layout.Size.Y, MinColliderHeight);
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(layout.Size.X, height, layout.Size.Z);
            c.Center = new Vector3(0f, height / 2f, 0f);
        });
        ObstacleLooks.Dress(o, layout.Kind, layout.Size);
        return o;
    }
}
