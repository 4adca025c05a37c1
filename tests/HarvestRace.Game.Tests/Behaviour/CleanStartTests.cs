using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// Every shipped level at START, after a pause-panel restart and after a retry: each harvester with its trolley
/// hitched straight behind it, no other harvester or trolley (a wreck neither) within 6 units of either, and each
/// rival making for its nearest field.
/// </summary>
public sealed class CleanStartTests
{
    private const float Clear = 6f;

    public enum Way
    {
        Start,
        Restart,
        Retry,
    }

    public static TheoryData<int, Way> Cases()
    {
        var cases = new TheoryData<int, Way>();
        for (var level = 1; level <= 8; level++)
            foreach (var way in Enum.GetValues<Way>())
                cases.Add(level, way);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_harvester_starts_hitched_and_clear_of_the_others(int level, Way way)
    {
        using var run = new RaceRun(autoplay: false, savedLevel: level);
        if (way == Way.Start)
        {
            Assert.True(run.Until(() => run.Hud.IsTutorialVisible, 20), "the tutorial panel never came");
            Press(run, "StartBtn");
        }
        else
        {
            // A few seconds in, the rivals have turned off toward their fields and their trolleys trail askew; one
            // trolley is pushed onto the player's start, as one stood once when a restart exploded the player.
            run.Start();
            run.Engine.RunSeconds(3f);
            if (way == Way.Restart)
            {
                run.Click("PauseBtn");
                Jam(run);
                Press(run, "RestartBtn");
            }
            else
            {
                run.Level.playerController!.Crashed(null);
                Assert.True(run.Until(() => run.Hud.resultUI!.failPanel!.IsLive, 5), "no fail panel after the crash");
                Jam(run);
                Press(run, "RetryBtn");
            }
        }

        var racers = Racers(run);
        foreach (var racer in racers)
        {
            var body = racer.vehicle.Transform;
            var trolley = racer.trolley.Transform;
            var back = Flat(trolley.Position - body.Position);
            var gap = MathF.Sqrt(racer.vehicleProperty.minDistance);
            Assert.InRange(back.Length(), gap - 0.3f, gap + 0.3f);
            // Straight behind, facing the same way as the body: a rival may have turned toward its field in the one
            // frame that has run, by up to 9°.
            Assert.True(Vector3.Dot(Vector3.Normalize(back), -Flat(body.Forward)) > 0.98f, $"{racer.Owner.Name}: the trolley is not straight behind the body");
            Assert.True(MathF.Abs(Quaternion.Dot(trolley.Rotation, body.Rotation)) > 0.995f, $"{racer.Owner.Name}: the trolley is turned against the body");
        }
        // Each rival makes for the nearest field of its colour, as at the first start: the fields it made for in the
        // race before must not send it to a far one across the others' lanes.
        foreach (var rival in run.Level.aIVehicleControllers)
        {
            var body = rival.vehicle.Transform.Position;
            var nearest = run.Level.GetGrassesOfColor(rival.GetVehicleColor)!.Where(f => f.HasStandingGrass).MinBy(f => Flat(f.Transform.Position - body).Length())!;
            var aim = Flat(rival.targetBody.Transform.Position - nearest.Transform.Position).Length();
            Assert.True(aim < 0.01f, $"level {level}: {rival.Owner.Name} makes for a field {aim:F1} from its nearest after the {way}");
        }
        foreach (var a in racers)
            foreach (var b in racers.Where(b => b != a))
                foreach (var pa in new[] { a.vehicle.Transform.Position, a.trolley.Transform.Position })
                    foreach (var pb in new[] { b.vehicle.Transform.Position, b.trolley.Transform.Position })
                        Assert.True(Flat(pa - pb).Length() >= Clear, $"level {level}: {a.Owner.Name} and {b.Owner.Name} start {Flat(pa - pb).Length():F1} apart");

        // Nobody is jammed into anybody: the first seconds pass without a crash.
        var crashed = false;
        run.Engine.RunUntil(() => crashed |= racers.Any(r => !r.IsAlive), maxFrames: 90);
        Assert.False(crashed, $"level {level}: a harvester crashed in the first 1.5 s after the {way}");
    }

    /// <summary>Puts the first rival's trolley, turned across, on the player's start.</summary>
    private static void Jam(RaceRun run)
    {
        var player = run.Level.playerController!;
        var rival = run.Level.aIVehicleControllers[0];
        rival.trolley.Transform.Position = player.ogPos with { X = player.ogPos.X + 1f };
        rival.trolley.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
    }

    /// <summary>Clicks a button through the pointer and stops at the first frame of the race it starts.</summary>
    private static void Press(RaceRun run, string button)
    {
        var buttons = new List<Button>();
        run.Hud.Owner.FindAllInChildren(buttons);
        run.Engine.Ui.Click(buttons.Single(b => b.Owner.Name == button));
        var restarted = false;
        void OnRestart() => restarted = true;
        LevelController.levelRestartedEvent += OnRestart;
        // A restart from the pause panel goes from one race to the next within the click: no frame without play.
        var fresh = !run.Playing;
        Assert.True(run.Engine.RunUntil(() => run.Playing && (fresh || restarted), maxFrames: 10), $"{button} started no race: playing {run.Playing}, restarted {restarted}, paused {run.Hud.PausePanel!.IsPanelShown}");
        LevelController.levelRestartedEvent -= OnRestart;
    }

    private static List<AbstractVehicleController> Racers(RaceRun run) =>
        [run.Level.playerController!, .. run.Level.aIVehicleControllers];

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
