using HarvestRace.Game.Camera;
using HarvestRace.Game.Hud;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Level;

/// <summary>
/// Builds the "GameScene": the HUD, the cinematic camera with one begin clip and one level-complete vantage per
/// level, one level engine per level file, and the level controller that plays them in order.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The cinematic view wins over the follow camera whenever it is switched on.</summary>
    public const int CinematicPriority = 10;

    /// <summary>
    /// How fast the level-complete view glides to its focus object's height: slowly, so that while the cow eats the
    /// view still looks down into the tub instead of ending level with its rim.
    /// </summary>
    public const float LevelCompleteGlide = 0.3f;

    public static LevelController Build(Engine engine, IReadOnlyList<LevelDefinition> levels)
    {
        var hud = engine.Spawn(HudTemplate.Template).Get<InGameUI>()!;

        var cinematic = new SceneObject(engine, "Cinematic Camera");
        var cineView = cinematic.AddComponent<CameraView>(v =>
        {
            v.Priority = CinematicPriority;
            v.Enabled = false;
        });
        var animator = cinematic.AddComponent<AnimationController>();
        var cine = cinematic.AddComponent<CinematicCameraController>(c =>
        {
            c.cineCamera = cineView;
            c.animator = animator;
            c.smoothSpeed = LevelCompleteGlide;
        });

        var engines = new LevelEngine[levels.Count];
        var ends = new CinematicCameraController.CineEndData[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var built = LevelBuilder.Build(engine, i, levels[i]);
            engines[i] = built.Engine;
            ends[i] = new CinematicCameraController.CineEndData(built.Focus, built.Vantage);
            cine.AddBeginClip(i, BeginClip(levels[i], cinematic));
            // The level controller switches on the one being played.
            built.Engine.Owner.SwitchOff();
        }
        cine.cineEndDatas = ends;

        var controller = new SceneObject(engine, "Level Controller").AddComponent<LevelController>(c =>
        {
            c.gameHUD = hud;
            c.levelEngines = engines;
            c.cineCamController = cine;
        });
        return controller;
    }

    private static AnimationClip BeginClip(LevelDefinition level, SceneObject camera)
    {
        var keys = level.BeginClip
            .Select(k => (k.Time, k.Position, MathX.LookRotation(k.LookAt - k.Position)))
            .ToList();
        return BeginCinematicClips.Create($"Begin {level.Name}", camera, keys);
    }
}
