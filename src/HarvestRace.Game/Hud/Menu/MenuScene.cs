using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Languages;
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
        // The menu is the first step of the way back; its back key asks before quitting.
        var group = uiRoot.AddComponent<FocusGroup>();
        var titleBar = Widget.Add<Panel>(uiRoot, "TitleBar", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(760, 140));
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
            t.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 205), new Vector2(400, 50));
            t.FontSize = 40;
        });
        var version = Widget.Add<TextLabel>(uiRoot, "VersionText", t =>
        {
            t.PlaceAt(new Vector2(1f, 1f), new Vector2(-16, -10), new Vector2(400, 30));
            t.FontSize = 20;
            t.Alignment = TextAlignment.Right;
            t.Color = new Color4(1f, 1f, 1f, 0.85f);
            t.Text = GameVersion.Text;
        });

        var menu = uiRoot.AddComponent<MenuScreen>(m =>
        {
            m.LevelText = levelText;
            m.VersionText = version;
            m.LevelCount = levelCount;
            m.LevelNames = levelNames ?? [];
        });
        group.OnBack = menu.OnBackKey;

        // The menu's column, top to bottom. The level select's button goes second, under Play.
        (string Name, string Label, Action OnClick)[] column =
        [
            ("PlayBtn", "Menu.Play", menu.OnPlayBtnPressed),
            ("LevelsBtn", "Menu.Levels", menu.OnLevelsBtnPressed),
            ("SettingsMenuBtn", "Menu.Settings", menu.OnSettingsBtnPressed),
            ("ControlsBtn", "Menu.Controls", menu.OnControlsBtnPressed),
            ("QuitBtn", "Menu.Quit", menu.OnQuitBtnPressed),
        ];
        // The column's own area under the level line: at a large UI scale the column shrinks to fit it, never over the title.
        var area = Widget.Add<Widget>(uiRoot, "ColumnArea", w => w.Stretch(top: 262));
        var columnBox = Widget.Add<Widget>(area.Owner, "Column", w => w.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(340, 406)));
        var buttons = new Button[column.Length];
        for (var i = 0; i < column.Length; i++)
        {
            var (name, label, onClick) = column[i];
            var play = i == 0;
            var top = play ? 0f : 30f + i * 76f;
            buttons[i] = Widget.Add<Button>(columnBox.Owner, name, b =>
            {
                b.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(play ? 340 : 300, play ? 90 : 64));
                b.Color = play ? PlayColor : SwitchColor;
                b.Roundness = 0.4f;
                b.Label = Texts.Get(label);
                b.LabelSize = play ? 52 : 30;
            });
            // Play says Continue once the player got further: the menu writes that one itself.
            if (!play) TranslatedText.Bind(buttons[i], label);
            buttons[i].AddClickHandler(onClick);
        }
        menu.PlayButton = buttons[0];
        menu.LevelsButton = buttons[1];
        menu.SettingsButton = buttons[2];
        menu.ControlsButton = buttons[3];
        menu.QuitButton = buttons[4];

        menu.Settings = SettingsPanel.Build(uiRoot,
            p => p.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SettingsPanel.Width, SettingsPanel.Height)),
            menu.OnMusicBtnPressed, menu.OnSoundBtnPressed);
        menu.Settings.Keys = KeyBindingsUI.Build(uiRoot);
        menu.Controls = ControlsCard.Build(uiRoot);
        menu.LevelSelect = LevelSelectUI.Build(uiRoot, levelCount);
        menu.LevelSelect.Play = menu.PlayLevel;
        menu.Confirm = ConfirmQuestion.Build(uiRoot);
        // Over the menu while it waits for its answer.
        menu.Question = StatisticsQuestion.Build(uiRoot);
        // Above the question too: what it says about the player's progress comes first.
        menu.Notices = MenuNotices.Build(uiRoot);
        // Over everything, the question included: Play shows it before the race is built.
        menu.Loading = HudTemplate.BuildLoading(uiRoot);
        return menu;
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
