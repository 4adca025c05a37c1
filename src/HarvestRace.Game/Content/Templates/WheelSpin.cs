using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>The drive animation: wheels and reel turn while the animator's "isMoving" is set.</summary>
public sealed class WheelSpin : Component
{
    private static readonly int IsMoving = AnimationController.ParameterId(AnimationParameters.IsMoving);

    public AnimationController? Animator { get; set; }
    public List<SceneObject> Wheels { get; set; } = [];

    /// <summary>Turns per second of a wheel while moving.</summary>
    public float TurnsPerSecond { get; set; } = 1.5f;

    protected override void OnFrame()
    {
        if (Animator is null || !Animator.GetFlag(IsMoving)) return;
        var step = MathX.RotationAbout(360f * TurnsPerSecond * Engine.Clock.FrameTime, Vector3.UnitX);
        foreach (var wheel in Wheels)
            if (!wheel.IsDestroyed) wheel.Transform.LocalRotation = wheel.Transform.LocalRotation * step;
    }
}
