/*
 * Polls raylib once a frame and writes the result into the engine's input: keys first, then window
 * focus, gamepad and pointer. Whatever is held now is reported as down, and a press already over
 * by the time of the poll is passed on as a tap. The static sets are scratch space shared by the
 * calls and refilled on each Feed, so two Feeds must not overlap.
 */
using HarvestRace.World.Platform;
using Raylib_cs;
using EngineInput = HarvestRace.World.Platform.Input;

namespace HarvestRace.Desktop.Input;

/// <summary>Copies the window's keyboard, mouse / touch and gamepad state into the engine's input before each frame.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Feed asks raylib only about the keys listed here, so a key without a row never reaches the
    /// engine. Enter has two rows, one for each native key.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Native)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.G, KeyboardKey.G),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
        (Key.PageUp, KeyboardKey.PageUp),
        (Key.PageDown, KeyboardKey.PageDown),
        (Key.Insert, KeyboardKey.Insert),
        (Key.Delete, KeyboardKey.Delete),
        (Key.A, KeyboardKey.A),
        (Key.B, KeyboardKey.B),
        (Key.C, KeyboardKey.C),
        (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F),
        (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I),
        (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K),
        (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M),
        (Key.N, KeyboardKey.N),
        (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q),
        (Key.R, KeyboardKey.R),
        (Key.S, KeyboardKey.S),
        (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U),
        (Key.V, KeyboardKey.V),
        (Key.W, KeyboardKey.W),
        (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero),
        (Key.Digit1, KeyboardKey.One),
        (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six),
        (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2),
        (Key.F3, KeyboardKey.F3),
        (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5),
        (Key.F6, KeyboardKey.F6),
        (Key.F7, KeyboardKey.F7),
        (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9),
        (Key.F10, KeyboardKey.F10),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.Enter, KeyboardKey.KpEnter),
    ];

    private static readonly HashSet<int> PressedThisFrame = [];

    /// <summary>Feeds this frame's input; <paramref name="caughtClicks"/> adds the clicks that fell between two frames, where the display gives them.</summary>
    public static void Feed(EngineInput input, X11ButtonEvents? caughtClicks)
    {
        // The queue of presses keeps a press that was released again before the frame looked: the key state does not.
        PressedThisFrame.Clear();
        // Each call takes one key off raylib's queue and 0 means it is empty, so the loop drains
        // every press queued for this frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) PressedThisFrame.Add(k);
        // Two native keys may feed one key (both Enters): a key is down when either is.
        Down.Clear();
        Tapped.Clear();
        foreach (var (key, native) in Keys)
        {
            // Held wins over tapped for the same native key, so one row never adds its key to both
            // sets. Two rows can: with the main Enter held and the keypad Enter tapped, Enter
            // lands in both.
            if (Raylib.IsKeyDown(native)) Down.Add(key);
            else if (PressedThisFrame.Contains((int)native) || Raylib.IsKeyPressed(native)) Tapped.Add(key);
        }
        // Writing waits until all rows are read. If the first pass called SetKey directly, the
        // keypad row, being last, would release an Enter still held on the main keyboard.
        foreach (var (key, _) in Keys)
        {
            var down = Down.Contains(key);
            input.SetKey(key, down);
            // A key held through one native key gets no tap from the other, since it already shows
            // as down.
            if (!down && Tapped.Contains(key)) input.Tap(key);
        }
        input.WindowFocused = Raylib.IsWindowFocused();

        GamepadMapping.Apply(input, ReadGamepad());
        FeedPointer(input, caughtClicks);
    }

    /// <summary>
    /// These sets outlive the frame, so each must be cleared before it is filled; a leftover entry
    /// would keep a released key or button down.
    /// </summary>
    private static readonly HashSet<Key> Down = [];
    private static readonly HashSet<Key> Tapped = [];
    private static readonly HashSet<GamepadButton> PadDown = [];
    private static readonly HashSet<GamepadButton> PadWentDown = [];

    private static GamepadState ReadGamepad()
    {
        // With no pad the empty state still goes through Apply, which sets all mapped pad keys up
        // and the stick to zero. A pad unplugged with a button held therefore leaves nothing
        // stuck.
        if (!Raylib.IsGamepadAvailable(0)) return GamepadState.None;
        PadDown.Clear();
        PadWentDown.Clear();
        foreach (var (button, _) in GamepadMapping.Buttons)
        {
            if (Raylib.IsGamepadButtonDown(0, button)) PadDown.Add(button);
            if (Raylib.IsGamepadButtonPressed(0, button)) PadWentDown.Add(button);
        }
        // The state refers to the shared sets rather than copies, so it holds good only until the
        // next read; Apply uses it up within the same Feed.
        return new GamepadState(PadDown, PadWentDown, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    private static void FeedPointer(EngineInput input, X11ButtonEvents? caughtClicks)
    {
        // Raylib keeps only the mouse button's state between frames, not its presses: a click that ends before the
        // next frame is seen only by the caught events.
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mousePosition = Raylib.GetMousePosition();
        // Next is called before touch is considered, so caught clicks are consumed each frame.
        // Without a catcher the polled state stands alone and never yields a tap.
        var mouse = caughtClicks?.Next(mouseDown, mousePosition) ?? new PointerFrame(mouseDown, false, mousePosition);
        // Touch takes over only while the polled mouse button is up. The test uses the raw state,
        // not mouse.Down, which Next may report as up for a frame after a caught release.
        var touchOnly = Raylib.GetTouchPointCount() > 0 && !mouseDown;
        input.PointerDown = mouse.Down || touchOnly;
        // For a caught click mouse.Position is where the press began: pressed at (100, 50) and
        // moved to (180, 50) before this frame, it still counts at (100, 50), unless a touch
        // supplies the position.
        input.PointerPosition = touchOnly ? Raylib.GetTouchPosition(0) : mouse.Position;
        if (mouse.Tapped) input.TapPointer();
    }
}
