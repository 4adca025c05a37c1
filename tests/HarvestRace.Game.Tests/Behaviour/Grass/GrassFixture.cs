using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour.Grass;

/// <summary>A flat ground (layer 0, top at y = 0), a patch on it and a mower above it.</summary>
internal sealed class GrassFixture
{
    public readonly Engine Engine = ScratchEngine.Create(seed: 1);
    public readonly SceneObject Ground;
    public readonly SceneObject Mower;

    public GrassFixture()
    {
        Ground = new SceneObject(Engine, "Ground");
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
        Mower = new SceneObject(Engine, "Mower") { Layer = 8 };
        Mower.Transform.Position = new Vector3(0, 4, 0);
    }

    /// <summary>A patch object carrying the given points; colours, normals and lengths are numbered so they can be followed.</summary>
    public GeometryGrassPainter Patch(IEnumerable<Vector3> points, Vector3? at = null, SceneObject? parent = null, bool refresh = true)
    {
        var o = new SceneObject(Engine, "Patch", parent);
        o.Transform.LocalPosition = at ?? Vector3.Zero;
        o.AddComponent<MeshHolder>();
        var painter = o.AddComponent<GeometryGrassPainter>(p => Fill(p, points));
        if (refresh) painter.RefreshMesh();
        return painter;
    }

    public static void Fill(GeometryGrassPainter p, IEnumerable<Vector3> points)
    {
        p.positions = [.. points];
        var n = p.positions.Count;
        p.colors = [.. Enumerable.Range(0, n).Select(k => new Color4(k, 0, 0, 1))];
        p.normals = [.. Enumerable.Range(0, n).Select(k => new Vector3(0, 1, k))];
        p.length = [.. Enumerable.Range(0, n).Select(k => new Vector2(k, 0.05f))];
        p.indicies = [.. Enumerable.Range(0, n)];
        p.i = n;
    }

    public static IEnumerable<Vector3> Row(params float[] xs) => xs.Select(x => new Vector3(x, 0, 0));

    /// <summary>A field with one patch template per colour, each a square of points of its own size.</summary>
    public CustomGrassPainter Field(VehicleColor color, int pointsPerSide = 10, float spacing = 0.5f, string name = "Field")
    {
        var field = new SceneObject(Engine, name);
        var templates = new Template[4];
        for (var c = 0; c < 4; c++)
        {
            var n = pointsPerSide;
            var patchColor = (VehicleColor)c;
            templates[c] = e =>
            {
                var o = new SceneObject(e, $"Patch {patchColor}");
                o.AddComponent<MeshHolder>();
                o.AddComponent<GeometryGrassPainter>(p => Fill(p,
                    from z in Enumerable.Range(0, n)
                    from x in Enumerable.Range(0, n)
                    select new Vector3((x - (n - 1) / 2f) * spacing, 0, (z - (n - 1) / 2f) * spacing)));
                return o;
            };
        }
        return field.AddComponent<CustomGrassPainter>(f =>
        {
            f.targetVehicleColor = color;
            f.grassPrefabs = templates;
        });
    }
}

/// <summary>Mows a field every physics step while it is enabled, as a harvester's cutter would.</summary>
internal sealed class Mowing : Component
{
    public CustomGrassPainter? Field;
    public float CutterSize = 1f;
    public int Cuts;

    protected override void OnPhysicsStep()
    {
        Field!.MowGrass(Owner, CutterSize);
        Cuts++;
    }
}
