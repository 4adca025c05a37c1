using HarvestRace.Game.Camera;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>The moment the player's harvester crashes: the view jolts and the screen flashes, so a crash never passes unseen.</summary>
public sealed class CrashFeedback : Component
{
    public const float ShakeSeconds = 0.45f;
    public const float ShakeStrength = 0.6f;
    public const float FlashSeconds = 0.35f;
    public static readonly Color4 FlashColor = new(1f, 0.55f, 0.2f, 0.55f);

    public AbstractVehicleController Controller { get; set; } = null!;

    private bool _wasAlive;

    protected override void OnActivated() => _wasAlive = Controller?.IsAlive ?? false;

    protected override void OnFrame()
    {
        if (Controller is null) return;
        var alive = Controller.IsAlive;
        if (_wasAlive && !alive) Feedback();
        _wasAlive = alive;
    }

    private static void Feedback()
    {
        var lens = LevelController.CurrentLevelEngine?.cameraController?.gameCamera;
        lens?.Owner.Get<CameraShake>()?.Shake(ShakeSeconds, ShakeStrength);
        LevelController.InGameHUD?.Owner.FindInChildren<ScreenFlash>()?.Flash(FlashColor, FlashSeconds);
    }
}
