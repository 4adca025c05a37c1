using System.Globalization;
using System.Numerics;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Regression;

/// <summary>
/// A U-turn asked with the keys, Right and then Down, went the long way round: the harvester was heading a little
/// left of straight up, Right had not yet carried it past straight up when Down came, and from there the shorter
/// way to straight down is to the left. The body now keeps turning the way the keys turned it last when the new
/// heading lies nearly behind it.
/// </summary>
public sealed class UTurnKeysTests
{
    /// <summary>How far the body may turn against the asked way: a swerve's twitch, not a turn.</summary>
    private const float AgainstAllowance = 1f;

    /// <summary>
    /// Steps like "Right:3" (hold Right for 3 frames), "Right+Down:4" (both), "-:5" (no key) or "Down" (held from then on,
    /// for the rest of the run). The turn asked is +1 toward +x from +z (clockwise seen from above), -1 the other way.
    /// </summary>
    [Theory]
    [InlineData(0f, "Right:10,Down", 1, 180f)]
    [InlineData(-10f, "Right:1,Down", 1, 180f)]
    [InlineData(-10f, "Right:3,-:5,Down", 1, 180f)]
    [InlineData(-20f, "Right:6,Right+Down:4,Down", 1, 180f)]
    [InlineData(10f, "Left:1,Down", -1, 180f)]
    [InlineData(10f, "Left:3,-:5,Down", -1, 180f)]
    [InlineData(100f, "Up:1,Left", -1, -90f)]
    [InlineData(170f, "Left:1,Up", 1, 0f)]
    [InlineData(-100f, "Down:2,Right", -1, 90f)]
    public void A_U_turn_asked_with_the_keys_goes_the_way_they_turned_it(float startHeading, string keys, int asked, float endHeading)
    {
        using var run = new RaceRun(autoplay: false, savedLevel: 1);
        run.Start();
        foreach (var rival in run.Level.aIVehicleControllers) rival.Owner.SwitchOff();
        var player = run.Level.playerController!;
        var body = player.vehicle.Transform;
        body.SetPositionAndRotation(new Vector3(0, body.Position.Y, 0), MathX.Heading(startHeading));
        player.trolley.Transform.SetPositionAndRotation(body.Position - body.Forward * 4f, body.Rotation);

        var last = MathX.HeadingOf(body.Forward);
        var turned = 0f;
        var against = 0f;
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                run.Engine.RunFrames(1);
                var heading = MathX.HeadingOf(body.Forward);
                turned += MathX.SignedTurn(last, heading);
                last = heading;
                against = MathF.Max(against, -asked * turned);
            }
        }
        foreach (var step in keys.Split(','))
        {
            var parts = step.Split(':');
            Hold(run, parts[0]);
            Frames(parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 3 * 60);
        }
        Hold(run, "-");

        Assert.True(against <= AgainstAllowance, $"{keys} from {startHeading}°: turned {against:F1}° against the asked way (in all {turned:F1}°)");
        Assert.InRange(MathF.Abs(MathX.SignedTurn(last, endHeading)), 0f, 1f);
        Assert.Equal(asked, MathF.Sign(turned));
    }

    private static void Hold(RaceRun run, string keys)
    {
        var held = keys.Split('+');
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            run.Engine.Input.SetKey(key, held.Contains(key.ToString()));
    }
}
