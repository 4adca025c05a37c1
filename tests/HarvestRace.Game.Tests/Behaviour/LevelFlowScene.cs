using System.Numerics;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>
/// A game scene with a level controller, the real HUD, a cinematic camera with one begin clip per level and
/// a number of level engines, run by the real engine loop on a fresh data folder.
/// </summary>
internal sealed class LevelFlowScene : IDisposable
{
    public const float ClipSeconds = 1f;
    private readonly TestGame _game;
    private readonly int _levelCount;
    private readonly int _debugLevelIndex;
    private readonly bool _withContent;

    public LevelFlowScene(int levelCount, int? savedLevel = null, int debugLevelIndex = -1, bool withContent = false)
    {
        _levelCount = levelCount;
        _debugLevelIndex = debugLevelIndex;
        _withContent = withContent;
        _game = new TestGame();
        if (savedLevel is { } saved) SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = saved });
        AnalyticsSetup.Create(Engine, new ReadySocialClient(), Design);
        Engine.Scenes.Register(GameManager.GameScene, BuildScene);
        Engine.Scenes.Load(GameManager.GameScene);
    }

    public Engine Engine => _game.Engine;
    public DesignEvents Design { get; } = new();
    /// <summary>Each level's harvesters, tubs and fields, when the scene was made with content.</summary>
    public LevelContent[] Content { get; private set; } = [];
    public CameraController FollowCamera { get; private set; } = null!;
    public LevelController Controller { get; private set; } = null!;
    public InGameUI Hud { get; private set; } = null!;
    public CinematicCameraController Cine { get; private set; } = null!;
    public LevelEngine[] Levels { get; private set; } = [];
    public SceneObject[] Vantages { get; private set; } = [];
    public int ScenesBuilt { get; private set; }

    public GameManager Manager => GameManager.Instance!;
    public AudioManager Audio => Manager.audioManager!;
    public List<string> Played => _game.Audio.Played;
    public static int SavedLevel => SaveSystem.LoadPlayerData().unlockedLevel;

    public SceneObject ResultPanel => Hud.resultUI!.Owner;
    public SceneObject LoadingPanel => Hud.loadingPanel!.Owner;
    public bool ResultShown => ResultPanel.IsLive;
    public bool WinShown => ResultShown && Hud.resultUI!.winPanel!.IsLive;
    public bool FailShown => ResultShown && Hud.resultUI!.failPanel!.IsLive;

    public Button ButtonNamed(string name) => Find(Hud.Owner, name)!.Get<Button>()!;

    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (Find(child.SceneObject, name) is { } found) return found;
        return null;
    }

    /// <summary>Clicks through the UI's pointer path and lets the release land.</summary>
    public void Click(string buttonName)
    {
        Engine.Ui.Click(ButtonNamed(buttonName));
        Engine.RunFrames(2);
    }

    /// <summary>From a fresh load: the begin clip runs out, the tutorial shows and start is pressed.</summary>
    public void PlayCurrentLevel()
    {
        Assert.True(Engine.RunUntil(() => Hud.IsTutorialVisible, maxFrames: 600), "the tutorial never showed");
        Click("StartBtn");
        Assert.True(Manager.GameplayStarted);
    }

    /// <summary>
    /// The road of a win from the bales on: the player's trolley gets a full stack and drives into the player's
    /// tub; its last landing bale fills the tub and raises the completion event.
    /// </summary>
    public void WinByUnloading()
    {
        var level = Content[LevelController.currentLevelIndex];
        var tub = level.Tubs[0];
        for (var i = 0; i < tub.StackLimit; i++) level.Player.trolley.PlaceGrassBale(level.Player.GetVehicleColor);
        Engine.RunSeconds(0.5f); // the bales settle on the trolley
        level.Player.UnloadGrassHay(tub);
        Assert.True(Engine.RunUntil(() => !Manager.GameplayStarted, maxFrames: 300), "the tub never filled");
    }

    private void BuildScene()
    {
        ScenesBuilt++;
        var hud = Engine.Spawn(HudTemplate.Template).Get<InGameUI>()!;

        var cineRoot = new SceneObject(Engine, "CinematicCamera");
        var animator = cineRoot.AddComponent<AnimationController>();
        var cineView = new SceneObject(Engine, "CineView", cineRoot).AddComponent<CameraView>(v => v.Priority = 10);
        var vantages = new SceneObject[_levelCount];
        var endData = new CinematicCameraController.CineEndData[_levelCount];
        for (var i = 0; i < _levelCount; i++)
        {
            vantages[i] = new SceneObject(Engine, "Vantage " + i);
            vantages[i].Transform.Position = new Vector3(i * 100, 12, -10);
            var focus = new SceneObject(Engine, "Focus " + i);
            focus.Transform.Position = new Vector3(i * 100, 1, 10);
            endData[i] = new CinematicCameraController.CineEndData(focus, vantages[i]);
        }
        var cine = cineRoot.AddComponent<CinematicCameraController>(c =>
        {
            c.cineCamera = cineView;
            c.animator = animator;
            c.cineEndDatas = endData;
            c.smoothSpeed = 1f;
        });
        for (var i = 0; i < _levelCount; i++)
            cine.AddBeginClip(i, BeginCinematicClips.Create("Begin " + i, cineView.Owner,
                [(0f, new Vector3(i, 40, -40), Quaternion.Identity), (ClipSeconds, new Vector3(i, 10, -15), Quaternion.Identity)]));
        animator.Enabled = false;
        cineView.Enabled = false;

        var followRig = new SceneObject(Engine, "FollowCamera");
        var followView = followRig.AddComponent<CameraView>();
        var follow = followRig.AddComponent<CameraController>(c =>
        {
            c.gameCamera = followView;
            c.offsetValue = new Vector3(0, 14, -12);
            c.targetAxis = CameraController.CameraTargetAxis.Axis_XZ;
            c.smoothSpeed = 3f;
        });

        var levels = new LevelEngine[_levelCount];
        var content = new List<LevelContent>();
        for (var i = 0; i < _levelCount; i++)
        {
            levels[i] = new SceneObject(Engine, "Level " + (i + 1)).AddComponent<LevelEngine>();
            if (_withContent)
                content.Add(LevelContent.Build(levels[i], VehicleColor.Red, [VehicleColor.Red, VehicleColor.Blue], [VehicleColor.Blue],
                    maxGrassHay: 3, columns: 1, fieldsPerColumn: 3, camera: follow));
        }

        Hud = hud;
        Cine = cine;
        Levels = levels;
        Vantages = vantages;
        Content = [.. content];
        FollowCamera = follow;
        Controller = new SceneObject(Engine, "LevelController").AddComponent<LevelController>(c =>
        {
            c.gameHUD = hud;
            c.levelEngines = levels;
            c.cineCamController = cine;
            c.debugLevelIndex = _debugLevelIndex;
        });
    }

    public void Dispose()
    {
        // Quitting tears the scene down, so this scene's controller stops listening to the class-wide events.
        Engine.Quit();
        _game.Dispose();
    }
}
