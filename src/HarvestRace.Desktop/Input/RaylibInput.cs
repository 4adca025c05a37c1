using System.Numerics;
using HarvestRace.World.Platform;
using Raylib_cs;
using EngineInput = HarvestRace.World.Platform.Input;

namespace HarvestRace.Desktop.Input;

/// <summary>Copies the window's keyboard, mouse / touch and gamepad state into the engine's input before each frame.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.G, KeyboardKey.G),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W),
        (Key.A, KeyboardKey.A),
        (Key.S, KeyboardKey.S),
        (Key.D, KeyboardKey.D),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.F11, KeyboardKey.F11),
        (Key.F3, KeyboardKey.F3),
    ];

    /// <summary>Sticks rest a little off centre; below this they read as zero (the game applies its own dead zone on top).</summary>
    private const float GamepadRest = 0.12f;

    private static readonly HashSet<int> PressedThisFrame = [];

    /// <summary>Feeds this frame's input; <paramref name="caughtClicks"/> adds the clicks that fell between two frames, where the display gives them.</summary>
    public static void Feed(EngineInput input, X11ButtonEvents? caughtClicks)
    {
        // The queue of presses keeps a press that was released again before the frame looked: the key state does not.
        PressedThisFrame.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) PressedThisFrame.Add(k);
        foreach (var (key, native) in Keys)
        {
            var down = Raylib.IsKeyDown(native);
            input.SetKey(key, down);
            if (!down && (PressedThisFrame.Contains((int)native) || Raylib.IsKeyPressed(native))) input.Tap(key);
        }

        var pad = Raylib.IsGamepadAvailable(0);
        var start = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        input.SetKey(Key.GamepadStart, start);
        if (!start && pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) input.Tap(Key.GamepadStart);

        FeedPointer(input, caughtClicks);
        input.GamepadStick = ReadGamepad();
    }

    private static void FeedPointer(EngineInput input, X11ButtonEvents? caughtClicks)
    {
        // Raylib keeps only the mouse button's state between frames, not its presses: a click that ends before the
        // next frame is seen only by the caught events.
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mousePosition = Raylib.GetMousePosition();
        var mouse = caughtClicks?.Next(mouseDown, mousePosition) ?? new PointerFrame(mouseDown, false, mousePosition);
        var touchOnly = Raylib.GetTouchPointCount() > 0 && !mouseDown;
        input.PointerDown = mouse.Down || touchOnly;
        input.PointerPosition = touchOnly ? Raylib.GetTouchPosition(0) : mouse.Position;
        if (mouse.Tapped) input.TapPointer();
    }

    private static Vector2 ReadGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return Vector2.Zero;
        // The engine's stick has y up; the pad reports y down.
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.Length() < GamepadRest) return Vector2.Zero;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }
}
