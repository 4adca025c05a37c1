using HarvestRace.Game.Camera;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// The moment the player's harvester crashes: game time slows for a moment, the view jolts and the screen
/// flashes, so a crash never passes unseen. The race is over by then, so the slow-down delays no input.
/// </summary>
public sealed class CrashFeedback : Component
{
    public const float ShakeSeconds = 0.45f;
    public const float ShakeStrength = 0.6f;
    public const float FlashSeconds = 0.35f;
    public static readonly Color4 FlashColor = new(1f, 0.55f, 0.2f, 0.55f);

    /// <summary>Real seconds of slowed game time after a crash, and the pace of game time meanwhile.</summary>
    public const float SlowSeconds = 0.3f;
    public const float SlowTimeScale = 0.3f;

    private float _slowLeft;

    /// <summary>
    /// Whether a crash slows time in this run: off when a bot drives with no one watching (headless runs), so the
    /// seeded reports keep their frame counts; the shake and the flash cost no time and stay.
    /// </summary>
    [ThreadStatic] private static bool _skipsSlowDown;

    public static bool SlowsTime
    {
        get => !_skipsSlowDown;
        set => _skipsSlowDown = !value;
    }

    internal static void ResetForNewRun() => _skipsSlowDown = false;

    public bool IsSlowing { get; private set; }

    public AbstractVehicleController Controller { get; set; } = null!;

    private bool _wasAlive;

    protected override void OnActivated() => _wasAlive = Controller?.IsAlive ?? false;

    protected override void OnDeactivated() => EndSlowDown();

    protected override void OnFrame()
    {
        if (Controller is null) return;
        var alive = Controller.IsAlive;
        if (_wasAlive && !alive) Feedback();
        _wasAlive = alive;
        if (!IsSlowing) return;
        _slowLeft -= Engine.Clock.RealFrameTime;
        if (_slowLeft <= 0f) EndSlowDown();
    }

    private void Feedback()
    {
        // Never over a pause, which owns a stopped clock.
        if (SlowsTime && Engine.Clock.TimeScale == 1f)
        {
            Engine.Clock.TimeScale = SlowTimeScale;
            _slowLeft = SlowSeconds;
            IsSlowing = true;
        }
        var lens = LevelController.CurrentLevelEngine?.cameraController?.gameCamera;
        lens?.Owner.Get<CameraShake>()?.Shake(ShakeSeconds, ShakeStrength);
        LevelController.InGameHUD?.Owner.FindInChildren<ScreenFlash>()?.Flash(FlashColor, FlashSeconds);
    }

    private void EndSlowDown()
    {
        if (!IsSlowing) return;
        IsSlowing = false;
        _slowLeft = 0f;
        if (Engine.Clock.TimeScale == SlowTimeScale) Engine.Clock.TimeScale = 1f;
    }
}
