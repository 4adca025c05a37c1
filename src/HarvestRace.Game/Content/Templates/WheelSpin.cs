using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>The drive animation: wheels and reel turn while the animator's "isMoving" is set.</summary>
public sealed class WheelSpin : Component
{
    private static readonly int IsMoving = AnimationController.ParameterId("isMoving");

    public AnimationController? animator;
    public List<SceneObject> wheels = [];

    /// <summary>Turns per second of a wheel while moving.</summary>
    public float turnsPerSecond = 1.5f;

    protected override void OnFrame()
    {
        if (animator is null || !animator.GetFlag(IsMoving)) return;
        var step = MathX.RotationAbout(360f * turnsPerSecond * Engine.Clock.FrameTime, Vector3.UnitX);
        foreach (var wheel in wheels)
            if (!wheel.IsDestroyed) wheel.Transform.LocalRotation = wheel.Transform.LocalRotation * step;
    }
}
