using System.Numerics;
using HarvestRace.World.Platform;
using Raylib_cs;
using EngineInput = HarvestRace.World.Platform.Input;

namespace HarvestRace.Desktop.Input;

/// <summary>One frame of a gamepad as raylib reports it: which buttons are down, which went down, and the left stick.</summary>
internal readonly record struct GamepadState(IReadOnlySet<GamepadButton> Down, IReadOnlySet<GamepadButton> WentDown, float LeftX, float LeftY)
{
    public static readonly GamepadState None = new(new HashSet<GamepadButton>(), new HashSet<GamepadButton>(), 0f, 0f);
}

/// <summary>
/// The gamepad as the game reads it: the face and D-pad buttons become keys of the engine's input, the left stick
/// its stick. A pure mapping, so it is tested without a window or a pad.
/// </summary>
internal static class GamepadMapping
{
    /// <summary>Sticks rest a little off centre; below this they read as zero (the game applies its own dead zone on top).</summary>
    public const float Rest = 0.12f;

    public static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.MiddleLeft, Key.GamepadBack),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
    ];

    /// <summary>Copies <paramref name="pad"/> into <paramref name="input"/>; a press that came and went inside the frame is a tap.</summary>
    public static void Apply(EngineInput input, in GamepadState pad)
    {
        foreach (var (button, key) in Buttons)
        {
            var down = pad.Down.Contains(button);
            input.SetKey(key, down);
            if (!down && pad.WentDown.Contains(button)) input.Tap(key);
        }
        input.GamepadStick = Stick(pad.LeftX, pad.LeftY);
    }

    /// <summary>The engine's stick has y up, the pad's y runs down; a resting or broken reading is zero; never longer than 1.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, -y);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.Length() < Rest) return Vector2.Zero;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }
}
