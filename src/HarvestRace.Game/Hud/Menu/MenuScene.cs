using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>Builds the "Menu" scene: a quiet view of a farm behind the title screen.</summary>
public static class MenuScene
{
    public static readonly Color4 Grass = Color4.FromBytes(112, 170, 76);
    public static readonly Color4 Title = Color4.FromBytes(255, 214, 90);
    public static readonly Color4 PlayColor = Color4.FromBytes(96, 196, 88);
    public static readonly Color4 SwitchColor = Color4.FromBytes(240, 240, 232);

    /// <summary>Builds the scene; <paramref name="levelNames"/>, when given, name the coming level on the loading screen.</summary>
    public static MenuScreen Build(Engine engine, int levelCount, IReadOnlyList<string>? levelNames = null)
    {
        BuildBackdrop(engine);

        var uiRoot = new SceneObject(engine, "MenuUiRoot");
        uiRoot.AddComponent<UiRoot>();
        var titleBar = Widget.Add<Panel>(uiRoot, "TitleBar", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(760, 150));
            p.Color = new Color4(0f, 0f, 0f, 0.35f);
            p.Roundness = 0.3f;
        });
        Widget.Add<TextLabel>(titleBar.Owner, "Title", t =>
        {
            t.Text = "HarvestRace";
            t.FontSize = 96;
            t.Color = Title;
        });
        var levelText = Widget.Add<TextLabel>(uiRoot, "LevelText", t =>
        {
            t.PlaceAt(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(400, 60));
            t.FontSize = 44;
        });
        var play = Widget.Add<Button>(uiRoot, "PlayBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(320, 110));
            b.Color = PlayColor;
            b.Roundness = 0.4f;
            b.Label = "Play";
            b.LabelSize = 56;
        });
        var music = Widget.Add<Button>(uiRoot, "MusicBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.82f), new Vector2(-130, 0), new Vector2(230, 70));
            b.Color = SwitchColor;
            b.Roundness = 0.4f;
        });
        var sound = Widget.Add<Button>(uiRoot, "SoundBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.82f), new Vector2(130, 0), new Vector2(230, 70));
            b.Color = SwitchColor;
            b.Roundness = 0.4f;
        });

        var colours = Widget.Add<Button>(uiRoot, "ColourBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(320, 56));
            b.Color = SwitchColor;
            b.Roundness = 0.4f;
            b.LabelSize = 24;
            b.Label = ColourSettingUI.LabelFor(Palette.ColourBlindSafe);
        });
        var colourSetting = colours.Owner.AddComponent<ColourSettingUI>(c => c.Button = colours);
        colours.AddClickHandler(colourSetting.OnColourBtnPressed);

        var levels = Widget.Add<Button>(uiRoot, "LevelsBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.6f), new Vector2(290, 0), new Vector2(200, 80));
            b.Color = SwitchColor;
            b.Roundness = 0.4f;
            b.Label = "Levels";
            b.LabelSize = 34;
        });
        var levelSelect = LevelSelectUI.Build(uiRoot, levelCount);
        levels.AddClickHandler(levelSelect.Open);

        // Last, so it covers the menu while it waits for its answer.
        var question = StatisticsQuestion.Build(uiRoot);
        // Over everything, the question included: Play shows it before the race is built.
        var loading = HudTemplate.BuildLoading(uiRoot);

        return uiRoot.AddComponent<MenuScreen>(m =>
        {
            m.Question = question;
            m.PlayButton = play;
            m.MusicButton = music;
            m.SoundButton = sound;
            m.LevelText = levelText;
            m.LevelCount = levelCount;
            m.LevelNames = levelNames ?? [];
            m.Loading = loading;
            m.LevelSelect = levelSelect;
        });
    }

    private static void BuildBackdrop(Engine engine)
    {
        var camera = new SceneObject(engine, "MenuCamera");
        camera.Transform.Position = new Vector3(0, 10, -16);
        camera.Transform.Rotation = MathX.LookRotation(new Vector3(0, 2, 8) - camera.Transform.Position);
        camera.AddComponent<CameraView>();

        var ground = new SceneObject(engine, "Ground") { Layer = ContentLayers.Ground };
        ground.AddComponent<ShapeView>(s =>
        {
            s.Kind = ShapeKind.Plane;
            s.Size = new Vector3(160, 1, 160);
            s.Color = Grass;
            s.CastsShadow = false;
        });

        // A farm of the game's own things: the four crop colours, a harvester with its load, a cow and bales.
        const float fieldSize = 11f;
        for (var i = 0; i < 4; i++)
        {
            var field = new SceneObject(engine, $"Field {i}");
            field.Transform.Position = new Vector3((i - 1.5f) * (fieldSize + 2f), 0, 12);
            var patch = engine.Spawn(GrassPatches.Templates(engine.Log, new Vector2(fieldSize, fieldSize), density: 45f)[i], field);
            patch.Get<GeometryGrassPainter>()?.RefreshMesh();
        }

        var harvester = engine.Spawn(HarvesterTemplate.For(VehicleColor.Blue, VehicleOwner.Player));
        harvester.Transform.Position = new Vector3(-9f, 0, 3);
        harvester.Transform.Rotation = MathX.Heading(35f);

        var cow = engine.Spawn(CowTemplate.Template);
        cow.Transform.Position = new Vector3(8.5f, 0, 2);
        cow.Transform.Rotation = MathX.Heading(-120f);

        for (var i = 0; i < 3; i++)
        {
            var bale = engine.Spawn(HayTemplates.Bales[i % 4]);
            bale.Transform.Position = new Vector3(7f + i * 1.7f, 0, -1.5f + (i % 2) * 0.6f);
            bale.Transform.Rotation = MathX.Heading(20f * i);
        }
    }
}
