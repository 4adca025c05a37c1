using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>The drive animation: wheels and reel turn while the animator's "isMoving" is set.</summary>
public sealed class WheelSpin : Component
{
    private static readonly int IsMoving = AnimationController.ParameterId(AnimationParameters.IsMoving);

    // The turn of one frame, kept while frames last as long (always, in a headless run).
    private bool _stepKnown;
    private int _stepDegreesBits;
    private Quaternion _step;

    public AnimationController? Animator { get; set; }
    public List<SceneObject> Wheels { get; set; } = [];

    /// <summary>Turns per second of a wheel while moving.</summary>
    public float TurnsPerSecond { get; set; } = 1.5f;

    protected override void OnFrame()
    {
        if (Animator is null || !Animator.GetFlag(IsMoving)) return;
        var step = StepOf(360f * TurnsPerSecond * Engine.Clock.FrameTime);
        var wheels = Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.IsDestroyed) wheel.Transform.LocalRotation = wheel.Transform.LocalRotation * step;
        }
    }

    private Quaternion StepOf(float degrees)
    {
        // Compared bit for bit, so a turn of -0 degrees is never taken for one of 0.
        var bits = BitConverter.SingleToInt32Bits(degrees);
        if (!_stepKnown || bits != _stepDegreesBits)
        {
            _step = MathX.RotationAbout(degrees, Vector3.UnitX);
            _stepDegreesBits = bits;
            _stepKnown = true;
        }
        return _step;
    }
}
