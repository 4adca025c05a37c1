/*
 * Drives the player's harvester on a bare farm with a gamepad stick and measures which way it
 * faces. Each test takes its scene from Steered, sets the engine's stick vector, runs the
 * simulation and reads the heading from the body's forward vector. Stick up is heading 0 and stick
 * right is 90, whatever way the harvester faced before.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class PlayerVehicleControllerTests
{
    /// <summary>
    /// The joystick has to be assigned to the controller before farm.Begin starts the scene. The
    /// caller owns the returned farm and disposes it.
    /// </summary>
    private static (Farm Farm, Rig Rig) Steered(float heading)
    {
        var farm = new Farm();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero, heading);
        rig.Body.totalSensor = 0;
        var uiRoot = new SceneObject(farm.Engine, "UiRoot").AddComponent<UiRoot>();
        var stick = new SceneObject(farm.Engine, "Joystick", uiRoot.Owner)
            .AddComponent<Joystick>(j => j.PlaceAt(new Vector2(0, 1), new Vector2(200, -200), new Vector2(300, 300)));
        ((PlayerVehicleController)rig.Controller).joyStick = stick;
        farm.Begin();
        return (farm, rig);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0.5f, 0.5f, 45f)]
    public void The_stick_gives_an_absolute_heading_on_the_ground(float x, float y, float heading)
    {
        var (farm, rig) = Steered(heading: 135f);
        using var _ = farm;
        farm.Engine.Input.GamepadStick = new Vector2(x, y);

        farm.Engine.RunSeconds(4f);

        var forward = rig.BodyTransform.Forward;
        // Shortest angle between two headings, so the wrap at 180 does no harm: measured -179.8
        // against 180 gives -359.8, plus 540 is 180.2, less 180 leaves 0.2.
        var delta = MathF.Abs(((MathX.HeadingOf(forward) - heading) % 360f + 540f) % 360f - 180f);
        Assert.True(delta < 0.5f, $"heading {MathX.HeadingOf(forward)} instead of {heading}");
        Assert.Equal(0f, forward.Y, 4);
        // It keeps driving: now along the stick.
        var before = rig.BodyTransform.Position;
        farm.Engine.RunSeconds(0.5f);
        var moved = rig.BodyTransform.Position - before;
        // The direction comes from the distance covered, not from the body's rotation, so sideways
        // drift would show here.
        Assert.Equal(heading, MathX.HeadingOf(moved), 0);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void A_stick_within_the_dead_zone_leaves_the_heading_alone(float length, bool turns)
    {
        var (farm, rig) = Steered(heading: 0f);
        using var _ = farm;
        farm.Engine.Input.GamepadStick = new Vector2(length, 0f);

        farm.Engine.RunSeconds(1f);

        var heading = MathX.HeadingOf(rig.BodyTransform.Forward);
        if (turns) Assert.True(heading > 1f);
        else Assert.Equal(0f, heading);
    }

    [Fact]
    public void A_half_deflected_stick_turns_at_half_the_rate()
    {
        float TurnedAfterOneFrame(float deflection)
        {
            var (farm, rig) = Steered(heading: 0f);
            using var _ = farm;
            farm.Engine.Input.GamepadStick = new Vector2(deflection, 0f);
            farm.Engine.RunFrames(1);
            return MathX.HeadingOf(rig.BodyTransform.Forward);
        }

        var full = TurnedAfterOneFrame(1f);
        // One frame is enough and keeps both turns well short of the 90 degree target, where they
        // would end up equal.
        var half = TurnedAfterOneFrame(0.5f);

        Assert.True(full > 0f);
        Assert.Equal(0.5f, half / full, 2);
    }
}
