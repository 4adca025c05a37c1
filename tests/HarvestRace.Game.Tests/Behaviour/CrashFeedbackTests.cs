using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>A crash of the player's harvester in a shipped level slows time a moment, jolts the view and flashes the screen, then all settle.</summary>
public sealed class CrashFeedbackTests
{
    [Fact]
    public void A_crash_shakes_the_follow_view_and_flashes_the_screen_for_a_moment()
    {
        using var run = new RaceRun(autoplay: false);
        run.Start();
        var lens = run.Level.cameraController!.gameCamera!.Owner;
        var shake = lens.Get<CameraShake>()!;
        var flash = run.Hud.Owner.FindInChildren<ScreenFlash>()!;
        run.Engine.RunFrames(10);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, lens.Transform.LocalPosition);

        var body = run.Level.playerController!.vehicle.Transform;
        var rock = new SceneObject(run.Engine, "Rock") { Tag = Tags.Respawn };
        rock.Transform.Position = body.Position + body.Forward * 2.5f + Vector3.UnitY;
        rock.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 2, 1));
        Assert.True(run.Until(() => !run.Level.playerController.IsAlive, 2), "the harvester never hit the rock");
        run.Engine.RunFrames(2);

        Assert.True(shake.IsShaking);
        Assert.NotEqual(Vector3.Zero, lens.Transform.LocalPosition);
        Assert.InRange(lens.Transform.LocalPosition.Length(), 0f, CrashFeedback.ShakeStrength * 1.5f);
        Assert.True(flash.IsFlashing && flash.Owner.IsLive);
        // A moment of slowed time, over before the fail panel could take a press.
        Assert.Equal(CrashFeedback.SlowTimeScale, run.Engine.Clock.TimeScale);
        run.Engine.RunSeconds(CrashFeedback.SlowSeconds);
        Assert.Equal(1f, run.Engine.Clock.TimeScale);

        run.Engine.RunSeconds(1f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, lens.Transform.LocalPosition);
        Assert.False(flash.Owner.IsLive);
    }

    [Theory]
    // A person drives: time slows. The bot drives headless (reports, sweeps): the frames stay the race's own.
    [InlineData(false, CrashFeedback.SlowTimeScale)]
    [InlineData(true, 1f)]
    public void A_crash_slows_time_only_when_someone_may_be_watching(bool bot, float scale)
    {
        using var run = new RaceRun(autoplay: bot);
        if (bot) Assert.True(run.Until(() => run.Playing, 30));
        else run.Start();
        var shake = run.Level.cameraController!.gameCamera!.Owner.Get<CameraShake>()!;

        run.Level.playerController!.Crashed(null);
        run.Engine.RunFrames(2);

        Assert.Equal(scale, run.Engine.Clock.TimeScale);
        Assert.True(shake.IsShaking);
    }
}
