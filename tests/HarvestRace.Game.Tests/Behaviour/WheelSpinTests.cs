/*
 * Runs a parent object with a wheel child and an animator through six single frames, and after
 * each compares the wheel's local rotation with one accumulated alongside it.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class WheelSpinTests
{
    [Fact]
    public void Wheels_turn_by_each_frames_own_time_while_moving_and_rest_otherwise()
    {
        var engine = ScratchEngine.Create();
        var harvester = new SceneObject(engine, "harvester");
        var wheel = new SceneObject(engine, "wheel", harvester);
        var animator = harvester.AddComponent<AnimationController>();
        harvester.AddComponent<WheelSpin>(s =>
        {
            s.Animator = animator;
            s.Wheels = [wheel];
            s.TurnsPerSecond = 2f;
        });
        var moving = AnimationController.ParameterId(AnimationParameters.IsMoving);
        // Carried across all six cases, so the last one shows the wheel going on from the angle it
        // rested at.
        var expected = Quaternion.Identity;

        // (time scale, moving): a slower clock must turn the wheels less from its first frame on.
        foreach (var (timeScale, isMoving) in new[] { (1f, true), (1f, true), (0.5f, true), (0f, true), (1f, false), (1f, true) })
        {
            engine.Clock.TimeScale = timeScale;
            animator.SetFlag(moving, isMoving);
            engine.RunFrames(1);
            // Two turns per second are 720 degrees per second, so a frame of 1/60 s would add 12
            // degrees; at time scale 0 it adds none.
            if (isMoving) expected = MathX.SafeNormalize(expected * MathX.RotationAbout(720f * engine.Clock.FrameTime, Vector3.UnitX));
            Assert.Equal(expected, wheel.Transform.LocalRotation);
        }
    }
}
