/*
 * Each test builds a GamepadState by hand with Pad, gives it to GamepadMapping.Apply and reads the
 * keys and the stick back from an EngineInput. No real pad or window is needed, because the state
 * is plain data. Applying a second state to the same input stands for the next reading of the pad:
 * what the new state lacks must be released, which the release and no-pad checks depend on.
 */
using System.Numerics;
using HarvestRace.Desktop.Input;
using HarvestRace.World.Platform;
using Raylib_cs;
using EngineInput = HarvestRace.World.Platform.Input;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>Raylib's gamepad state as the game's input sees it: buttons as keys, the left stick as the stick.</summary>
public sealed class GamepadMappingTests
{
    /// <summary>
    /// The two sets are independent: a button in wentDown but not in down is a press that was
    /// already over when the pad was read. Anything left out is empty or zero, so Pad() is a pad
    /// with nothing touched.
    /// </summary>
    private static GamepadState Pad(GamepadButton[]? down = null, GamepadButton[]? wentDown = null, float x = 0f, float y = 0f) =>
        new(new HashSet<GamepadButton>(down ?? []), new HashSet<GamepadButton>(wentDown ?? []), x, y);

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Key.GamepadA)]
    [InlineData(GamepadButton.RightFaceRight, Key.GamepadB)]
    [InlineData(GamepadButton.MiddleLeft, Key.GamepadBack)]
    [InlineData(GamepadButton.MiddleRight, Key.GamepadStart)]
    [InlineData(GamepadButton.LeftFaceUp, Key.GamepadUp)]
    [InlineData(GamepadButton.LeftFaceDown, Key.GamepadDown)]
    [InlineData(GamepadButton.LeftFaceLeft, Key.GamepadLeft)]
    [InlineData(GamepadButton.LeftFaceRight, Key.GamepadRight)]
    public void Each_button_is_one_key_held_while_down_and_a_tap_when_it_came_and_went_within_a_frame(GamepadButton button, Key key)
    {
        var input = new EngineInput();
        GamepadMapping.Apply(input, Pad(down: [button], wentDown: [button]));
        Assert.True(input.IsKeyDown(key));
        Assert.True(input.KeyWentDown(key));
        // One button must give one key, so a mapping that also raised a second key would fail
        // here.
        Assert.Single(input.KeysWentDown);

        GamepadMapping.Apply(input, Pad());
        Assert.False(input.IsKeyDown(key));

        // A new input is used so that the key-down event cannot be left over from the press above.
        var tapped = new EngineInput();
        GamepadMapping.Apply(tapped, Pad(wentDown: [button]));
        Assert.False(tapped.IsKeyDown(key));
        Assert.True(tapped.KeyWentDown(key));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceUp)] // Y / triangle
    [InlineData(GamepadButton.RightFaceLeft)] // X / square
    [InlineData(GamepadButton.LeftTrigger1)]
    [InlineData(GamepadButton.RightThumb)]
    public void Buttons_the_game_does_not_use_give_no_key(GamepadButton button)
    {
        var input = new EngineInput();
        // The button is put in both sets so that a mapping from either one has its chance to show
        // up.
        GamepadMapping.Apply(input, Pad(down: [button], wentDown: [button]));
        Assert.Empty(input.KeysWentDown);
    }

    [Theory]
    // raylib's y runs down; the game's stick has y up.
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0f, -0.5f, 0f)]
    // A stick resting a little off centre reads as zero.
    [InlineData(0.08f, -0.05f, 0f, 0f)]
    // Never longer than one, however far a worn stick reports.
    [InlineData(1f, -1f, 0.70710677f, 0.70710677f)]
    // A broken reading is no deflection.
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void The_left_stick_becomes_the_games_stick(float x, float y, float expectedX, float expectedY)
    {
        var input = new EngineInput();
        GamepadMapping.Apply(input, Pad(x: x, y: y));
        // Worked example: (1, -1) has length 1.41421, so it is scaled to 0.70711 on each axis and
        // y changes sign. A broken axis clears the other one too: (NaN, 0.5) gives (0, 0), not (0,
        // -0.5).
        Assert.Equal(expectedX, input.GamepadStick.X, 5);
        Assert.Equal(expectedY, input.GamepadStick.Y, 5);
    }

    [Fact]
    public void No_pad_leaves_every_pad_key_up_and_the_stick_at_rest()
    {
        var input = new EngineInput();
        // The pad is first pressed and pushed over, so there is something for GamepadState.None to
        // clear.
        GamepadMapping.Apply(input, Pad(down: [GamepadButton.RightFaceDown], x: 1f));
        GamepadMapping.Apply(input, GamepadState.None);
        Assert.False(input.IsKeyDown(Key.GamepadA));
        Assert.Equal(Vector2.Zero, input.GamepadStick);
    }
}
