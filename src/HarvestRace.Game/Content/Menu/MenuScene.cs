/*
 * Builds the menu in two steps: first the farm backdrop with its camera, ground, fields and bales,
 * then a canvas holding the title, level text and buttons. The widgets are made one by one through
 * a shared helper, and those that the menu must reach later are passed by reference to a
 * MenuScreen component, which is returned to the caller. Nothing here reacts to input or changes
 * after the build.
 */
using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game.Content.Menu;

/// <summary>Builds the "Menu" scene: a quiet view of a farm behind the title screen.</summary>
public static class MenuScene
{
    public static readonly Color4 Grass = Color4.FromBytes(112, 170, 76);
    public static readonly Color4 Title = Color4.FromBytes(255, 214, 90);
    public static readonly Color4 PlayColor = Color4.FromBytes(96, 196, 88);
    public static readonly Color4 SwitchColor = Color4.FromBytes(240, 240, 232);

    public static MenuScreen Build(Engine engine, int levelCount)
    {
        BuildBackdrop(engine);

        var canvas = new SceneObject(engine, "MenuCanvas");
        canvas.AddComponent<Canvas>();
        var titleBar = Widget<Panel>(canvas, "TitleBar", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(760, 150));
            p.Color = new Color4(0f, 0f, 0f, 0.35f);
            p.Roundness = 0.3f;
        });
        // Parented to the bar rather than the canvas, so moving the bar takes the title along; it
        // sets no placement of its own.
        Widget<TextLabel>(titleBar.Owner, "Title", t =>
        {
            t.Text = "HarvestRace";
            t.FontSize = 96;
            t.Color = Title;
        });
        var levelText = Widget<TextLabel>(canvas, "LevelText", t =>
        {
            t.PlaceAt(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(400, 60));
            t.FontSize = 44;
        });
        var play = Widget<Button>(canvas, "PlayBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(320, 110));
            b.Color = PlayColor;
            b.Roundness = 0.4f;
            b.Label = "Play";
            b.LabelSize = 56;
        });
        // Shares its anchor with the sound button. Offsets of -130 and 130 with a width of 230
        // leave a gap of 30 between the two.
        var music = Widget<Button>(canvas, "MusicBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.82f), new Vector2(-130, 0), new Vector2(230, 70));
            b.Color = SwitchColor;
            b.Roundness = 0.4f;
        });
        var sound = Widget<Button>(canvas, "SoundBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.82f), new Vector2(130, 0), new Vector2(230, 70));
            b.Color = SwitchColor;
            b.Roundness = 0.4f;
        });

        // Added last because its configuration needs the finished widgets.
        return canvas.AddComponent<MenuScreen>(m =>
        {
            m.playBtn = play;
            m.musicBtn = music;
            m.soundBtn = sound;
            m.levelText = levelText;
            m.levelCount = levelCount;
        });
    }

    /// <summary>
    /// The component type is inferred from the configure delegate. The component comes back, not
    /// its object, so a caller nesting a widget goes through Owner.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Action<T> configure) where T : Widget, new() =>
        new SceneObject(parent.Engine, name, parent).AddComponent(configure);

    private static void BuildBackdrop(Engine engine)
    {
        var camera = new SceneObject(engine, "MenuCamera");
        camera.Transform.Position = new Vector3(0, 14, -26);
        // The negated position points at the world origin, so the position must be set first. Here
        // the direction is (0, -14, 26), about 28 degrees downwards.
        camera.Transform.Rotation = MathX.LookRotation(-camera.Transform.Position);
        camera.AddComponent<CameraView>();

        var ground = new SceneObject(engine, "Ground") { Layer = 0 };
        ground.AddComponent<ShapeView>(s =>
        {
            s.Kind = ShapeKind.Plane;
            s.Size = new Vector3(120, 1, 120);
            s.Color = Grass;
            s.CastsShadow = false;
        });

        // A few fields and bales, so the title sits on a farm rather than on a blank.
        Color4[] fieldColors = [Color4.FromBytes(80, 140, 230), Color4.FromBytes(90, 200, 90), Color4.FromBytes(225, 80, 70), Color4.FromBytes(240, 210, 70)];
        for (var i = 0; i < 4; i++)
        {
            var field = new SceneObject(engine, $"Field {i}");
            // Centres fall at x = -15, -5, 5 and 15; a width of 8 leaves strips of 2 between
            // fields.
            field.Transform.Position = new Vector3(-15 + i * 10, 0.05f, 6);
            field.AddComponent<ShapeView>(s =>
            {
                s.Kind = ShapeKind.Box;
                s.Size = new Vector3(8, 0.3f, 8);
                // The lambda captures the loop variable itself, so it has to run within its own
                // pass: after the loop i is 4, past the last colour.
                s.Color = fieldColors[i];
                s.CastsShadow = false;
            });
        }
        for (var i = 0; i < 3; i++)
        {
            var bale = new SceneObject(engine, $"Bale {i}");
            bale.Transform.Position = new Vector3(-4 + i * 4, 0.8f, -4);
            // Tips the cylinder's upright axis onto X, so the bale lies on its side; its height of
            // 0.8 is half the 1.6 diameter.
            bale.Transform.Rotation = MathX.AngleAxis(90f, Vector3.UnitZ);
            bale.AddComponent<ShapeView>(s =>
            {
                s.Kind = ShapeKind.Cylinder;
                s.Size = new Vector3(1.6f, 1.8f, 1.6f);
                s.Color = Color4.FromBytes(230, 196, 100);
            });
        }
    }
}
