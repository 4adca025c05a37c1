/*
 * Builds a fixed scene in a given engine for the window tests. Build places the ground, a
 * harvester, a field with the GrassPatch mesh, a tub, smoke and a camera, then calls Hud for the
 * interface and returns the pieces a test may want to reach as Parts. Hud, Harvester and
 * GrassPatch can also be called alone. Sizes, colours and the random seed are constants, so equal
 * arguments give the same layout.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Desktop.Tests;

/// <summary>A small farm built from engine components only: ground, a harvester-like stack, a grass patch, a camera.</summary>
public static class SmokeScene
{
    public static readonly Color4 Ground = new(0.55f, 0.45f, 0.30f);

    public sealed record Parts(SceneObject Harvester, SceneObject Field, MeshHolder Grass, CameraView Camera, Button Button);

    public static Parts Build(Engine engine, int blades = 6000, float fieldSize = 16f)
    {
        var ground = new SceneObject(engine, "Ground");
        ground.AddComponent<ShapeView>(s => { s.Kind = ShapeKind.Plane; s.Size = new Vector3(120f, 1f, 120f); s.Color = Ground; s.CastsShadow = false; });

        var harvester = Harvester(engine, new Vector3(2f, 0f, -2f), new Color4(0.86f, 0.20f, 0.18f));
        harvester.Transform.Rotation = MathX.Heading(35f);

        var field = new SceneObject(engine, "Field");
        // The mesh is centred on its object, so half the size plus 3 keeps the near edge at x = -3
        // for any fieldSize: with 16 the centre is at -11 and the grass runs from -19 to -3.
        field.Transform.Position = new Vector3(-fieldSize * 0.5f - 3f, 0f, 0f);
        var grass = field.AddComponent<MeshHolder>(h => { h.Mesh = GrassPatch(blades, fieldSize, new Color4(0.30f, 0.62f, 0.95f)); });

        var tub = new SceneObject(engine, "Tub");
        tub.Transform.Position = new Vector3(9f, 0f, 6f);
        tub.AddComponent<ShapeView>(s => { s.Kind = ShapeKind.Cylinder; s.Size = new Vector3(4f, 1.2f, 4f); s.Offset = new Vector3(0, 0.6f, 0); s.Color = new Color4(0.25f, 0.45f, 0.85f); });
        var smoke = new SceneObject(engine, "Smoke", harvester);
        // A child of the harvester, so it follows its place and heading; 2.6 is just above the
        // exhaust, whose top is at 2.1 + 0.45 = 2.55.
        smoke.Transform.LocalPosition = new Vector3(-0.6f, 2.6f, -1.2f);
        var puff = smoke.AddComponent<ParticleEffect>(p => { p.Loop = true; p.Rate = 14f; p.Color = new Color4(0.35f, 0.35f, 0.35f, 0.7f); p.EndColor = new Color4(0.6f, 0.6f, 0.6f, 0f); p.Speed = 1.2f; p.Size = 0.25f; p.Lifetime = 1.4f; });
        puff.Play();

        var rig = new SceneObject(engine, "Camera");
        var eye = new Vector3(0f, 15f, -19f);
        rig.Transform.Position = eye;
        // Aims from the eye at the ground point (-2, 0, 1), so moving the eye keeps the view on
        // the same spot.
        rig.Transform.Rotation = MathX.LookRotation(new Vector3(-2f, 0f, 1f) - eye, Vector3.UnitY);
        var camera = rig.AddComponent<CameraView>(c => c.FieldOfView = 50f);
        return new Parts(harvester, field, grass, camera, Hud(engine));
    }

    /// <summary>A card with a title, a button and a bar, over a full-screen joystick area.</summary>
    public static Button Hud(Engine engine)
    {
        var root = new SceneObject(engine, "Hud");
        root.AddComponent<UiRoot>();
        new SceneObject(engine, "Joystick", root).AddComponent<Joystick>(j => j.Stretch());
        var card = new SceneObject(engine, "Card", root).AddComponent<Panel>(p =>
        {
            p.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(460f, 190f));
            p.Color = new Color4(0.10f, 0.13f, 0.10f, 0.9f);
            p.Roundness = 0.25f;
        });
        // Title, bar and button hang under the card's owner, so they are placed within the card
        // rather than the screen.
        new SceneObject(engine, "Title", card.Owner).AddComponent<TextLabel>(t =>
        {
            t.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(420f, 44f));
            t.Text = "Level 3";
            t.FontSize = 36f;
            t.Color = new Color4(1f, 0.97f, 0.88f);
        });
        new SceneObject(engine, "Bar", card.Owner).AddComponent<ProgressBar>(b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(380f, 16f));
            b.Value = 0.6f;
        });
        return new SceneObject(engine, "PlayBtn", card.Owner).AddComponent<Button>(b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(220f, 60f));
            b.Label = "PLAY";
            b.Color = new Color4(0.30f, 0.78f, 0.36f);
            b.LabelColor = Color4.White;
            b.Roundness = 0.5f;
        });
    }

    /// <summary>
    /// The parts are children of one root, so moving or turning the root moves the whole machine.
    /// </summary>
    public static SceneObject Harvester(Engine engine, Vector3 position, Color4 color)
    {
        var root = new SceneObject(engine, "Harvester");
        root.Transform.Position = position;
        void Part(string name, ShapeKind kind, Vector3 size, Vector3 offset, Color4 c, Quaternion? rotation = null)
        {
            var part = new SceneObject(engine, name, root);
            part.Transform.LocalPosition = offset;
            if (rotation is { } r) part.Transform.LocalRotation = r;
            part.AddComponent<ShapeView>(s => { s.Kind = kind; s.Size = size; s.Color = c; });
        }
        var dark = new Color4(0.15f, 0.15f, 0.17f);
        // Turns a cylinder's upright axis onto x, so that the wheels stand on edge with their 0.35
        // width along the axle.
        var wheelTurn = MathX.RotationAbout(90f, Vector3.UnitZ);
        Part("Body", ShapeKind.Box, new Vector3(2.0f, 1.2f, 3.2f), new Vector3(0, 1.1f, 0), color);
        Part("Cab", ShapeKind.Box, new Vector3(1.5f, 1.1f, 1.3f), new Vector3(0, 2.25f, 0.6f), new Color4(0.85f, 0.92f, 0.98f));
        Part("Cutter", ShapeKind.Box, new Vector3(3.4f, 0.5f, 0.7f), new Vector3(0, 0.45f, 2.1f), new Color4(0.95f, 0.78f, 0.15f));
        Part("Exhaust", ShapeKind.Cylinder, new Vector3(0.2f, 0.9f, 0.2f), new Vector3(-0.6f, 2.1f, -1.2f), dark);
        // The centre height is half the diameter, so each wheel rests on y = 0: 0.55 for the front
        // pair of 1.1, 0.4 for the rear pair of 0.8.
        foreach (var (x, z, d) in new[] { (-1.05f, 0.9f, 1.1f), (1.05f, 0.9f, 1.1f), (-1.05f, -1.0f, 0.8f), (1.05f, -1.0f, 0.8f) })
            Part("Wheel", ShapeKind.Cylinder, new Vector3(d, 0.35f, d), new Vector3(x, d * 0.5f, z), dark, wheelTurn);
        return root;
    }

    /// <summary>Blades on a jittered grid in row order; the first texture channel holds blade length and half-width.</summary>
    public static HarvestRace.World.Media.Mesh GrassPatch(int blades, float size, Color4 color)
    {
        // The smallest square grid with a cell for each blade: 6000 blades give side 78 and 6084
        // cells, and the unused ones are at the end.
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(blades)));
        // A fixed seed and four draws per blade (x, z, shade, length) make the patch repeatable;
        // one more draw in the loop would shift the values after it.
        var random = new Random(7);
        var positions = new Vector3[blades];
        var colors = new Color4[blades];
        var normals = new Vector3[blades];
        var lengths = new Vector2[blades];
        var indices = new int[blades];
        for (var i = 0; i < blades; i++)
        {
            // Remainder and integer division give column and row, and the draw moves the blade
            // within its cell. With side 78, blade 100 is in column 22, row 1, so x lies between
            // about -0.218 and -0.205 before scaling.
            var x = (i % side + (float)random.NextDouble()) / side - 0.5f;
            var z = (i / side + (float)random.NextDouble()) / side - 0.5f;
            positions[i] = new Vector3(x * size, 0f, z * size);
            colors[i] = color.Scaled(0.85f + 0.3f * (float)random.NextDouble());
            normals[i] = Vector3.UnitY;
            lengths[i] = new Vector2(0.4f + 0.25f * (float)random.NextDouble(), 0.045f);
            indices[i] = i;
        }
        var mesh = new HarvestRace.World.Media.Mesh { Vertices = positions, Colors = colors, Normals = normals, TexCoords = lengths, VertexCount = blades };
        // One index per blade: a blade is a single point, and its size travels in TexCoords.
        mesh.SetIndices(indices, MeshTopology.Points);
        return mesh;
    }
}
