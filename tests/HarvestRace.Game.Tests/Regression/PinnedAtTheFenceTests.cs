using System.Globalization;
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// The player's harvester sat against the north fence, facing into it, for minutes while the stick pointed west,
/// east or south-west: its sensors swerved it back into the fence faster than the stick turned it out. Now,
/// on every shipped level, a harvester with its nose to any side or corner of the fence turns free within 1.5 s
/// whenever the stick points within 80° of straight away from it, and a rival within 3 s.
/// </summary>
public sealed class PinnedAtTheFenceTests
{
    private const float FreeWithinSeconds = 1.5f;

    /// <summary>Free: this much farther in than where the fence holds the body, and driving away from it.</summary>
    private const float ClearOfFence = 1f;

    private static readonly float[] SticksOffStraightAway = [0f, 45f, -45f, 80f, -80f];

    /// <summary>How the nose meets the fence: square to it, or sliding along it at a slant either way.</summary>
    private static readonly float[] NosesOffSquare = [0f, 40f, -40f];

    /// <summary>The sides and corners of the fence, as the directions straight away from them (x, z).</summary>
    private static readonly (string Name, Vector2 Away)[] Places =
    [
        ("north", new(0, -1)), ("south", new(0, 1)), ("east", new(-1, 0)), ("west", new(1, 0)),
        ("north-east corner", new(-1, -1)), ("north-west corner", new(1, -1)),
        ("south-east corner", new(-1, 1)), ("south-west corner", new(1, 1)),
    ];

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, LevelLoader.LoadShipped().Levels.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_harvester_nose_to_the_fence_turns_free_when_the_stick_points_away(int level)
    {
        using var run = new RaceRun(autoplay: false, savedLevel: level);
        run.Start();
        // The rivals would only get in the way of the case at hand.
        foreach (var rival in run.Level.aIVehicleControllers) rival.Owner.SwitchOff();
        var player = run.Level.playerController!;
        var farm = run.Level.Farm!.Value;

        var stuck = new List<string>();
        foreach (var (name, away) in Places)
            foreach (var nose in NosesOffSquare)
                foreach (var stick in SticksOffStraightAway)
                {
                    var outcome = TurnOut(run, player, farm, away, nose, FreeWithinSeconds, () =>
                    {
                        var heading = (HeadingOf(away) + stick) * MathX.DegToRad;
                        run.Engine.Input.GamepadStick = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
                    });
                    if (outcome is not null) stuck.Add($"{name}, nose {Degrees(nose)} off square, stick {Degrees(stick)} off straight away: {outcome}");
                }
        run.Engine.Input.GamepadStick = Vector2.Zero;

        var cases = Places.Length * NosesOffSquare.Length * SticksOffStraightAway.Length;
        Assert.True(stuck.Count == 0, $"level {level}: pinned at the fence in {stuck.Count} of {cases} cases:\n" + string.Join("\n", stuck));
    }

    /// <summary>A rival's destination lies inside the farm: it may slide along the fence a while, but never stands there 3 s.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_rival_nose_to_the_fence_turns_free_within_three_seconds(int level)
    {
        using var run = new RaceRun(autoplay: false, savedLevel: level);
        run.Start();
        var rival = run.Level.aIVehicleControllers[0];
        foreach (var other in run.Level.aIVehicleControllers.Skip(1)) other.Owner.SwitchOff();
        run.Level.playerController!.Owner.SwitchOff();
        var farm = run.Level.Farm!.Value;
        var middle = (farm.Min + farm.Max) / 2f;

        var stuck = new List<string>();
        foreach (var (name, away) in Places)
            foreach (var nose in NosesOffSquare)
                foreach (var swerved in new[] { false, true })
                {
                    var outcome = TurnOut(run, rival, farm, away, nose, RivalFreeWithinSeconds, () =>
                    {
                        rival.targetBody.Transform.Position = new Vector3(middle.X, rival.targetBody.Transform.Position.Y, middle.Y);
                        rival.headingForTub = false;
                        // Just swerved: it drives straight on until the swerves are 3 s past.
                        rival.steer = !swerved;
                        rival.avoidedCollision = swerved;
                        rival.currentDestinationTimer = 0f;
                    });
                    if (outcome is not null) stuck.Add($"{name}, nose {Degrees(nose)} off square, {(swerved ? "just swerved" : "steering for its destination")}: {outcome}");
                }

        var cases = Places.Length * NosesOffSquare.Length * 2;
        Assert.True(stuck.Count == 0, $"level {level}: a rival stood at the fence in {stuck.Count} of {cases} cases:\n" + string.Join("\n", stuck));
    }

    private const float RivalFreeWithinSeconds = 3f;

    private static float HeadingOf(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * MathX.RadToDeg;

    private static string Degrees(float d) => d.ToString("+0;-0;0", CultureInfo.InvariantCulture) + "°";

    /// <summary>
    /// Puts the harvester nose to the fence, lets <paramref name="drive"/> say where it wants to go, and runs the loop;
    /// null when it turned free in time, else what happened.
    /// </summary>
    private static string? TurnOut(RaceRun run, AbstractVehicleController harvester, FarmBounds farm, Vector2 away, float noseOffDegrees, float seconds, Action drive)
    {
        var awayHeading = HeadingOf(away);
        var touched = new Vector2(away.X == 0 ? 0 : 1, away.Y == 0 ? 0 : 1);
        var middle = (farm.Min + farm.Max) / 2f;
        var halfSize = (farm.Max - farm.Min) / 2f;
        var atFence = middle - new Vector2(MathF.Sign(away.X), MathF.Sign(away.Y)) * (halfSize - new Vector2(harvester.fenceClearance));
        atFence = new Vector2(away.X == 0 ? middle.X : atFence.X, away.Y == 0 ? middle.Y : atFence.Y);

        var body = harvester.vehicle.Transform;
        body.SetPositionAndRotation(new Vector3(atFence.X, body.Position.Y, atFence.Y), MathX.Heading(awayHeading + 180f + noseOffDegrees));
        var behind = farm.KeepInside(body.Position - body.Forward * 4f, harvester.fenceClearance);
        harvester.trolley.Transform.SetPositionAndRotation(behind, body.Rotation);
        drive();

        var awayDirection = Vector3.Normalize(new Vector3(away.X, 0, away.Y));
        bool Free()
        {
            var p = body.Position;
            var inX = touched.X == 0 || MathF.Min(p.X - farm.Min.X, farm.Max.X - p.X) >= harvester.fenceClearance + ClearOfFence;
            var inZ = touched.Y == 0 || MathF.Min(p.Z - farm.Min.Y, farm.Max.Y - p.Z) >= harvester.fenceClearance + ClearOfFence;
            return inX && inZ && Vector3.Dot(body.Forward, awayDirection) > 0f;
        }

        var freed = run.Until(() => Free() || !harvester.IsAlive, seconds);
        if (!harvester.IsAlive) return "crashed";
        if (freed) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"still at {body.Position.X:F1}, {body.Position.Z:F1} heading {MathX.HeadingOf(body.Forward):F0}° after {seconds} s");
    }
}
