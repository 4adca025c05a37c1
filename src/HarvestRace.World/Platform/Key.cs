namespace HarvestRace.World.Platform;

/// <summary>
/// The keys and gamepad buttons the game reads. The numbers are kept in the player's preferences (key bindings),
/// so a key keeps its number for good: new keys take new numbers.
/// </summary>
public enum Key
{
    Escape = 0,
    G = 1,
    Up = 2,
    Down = 3,
    Left = 4,
    Right = 5,
    W = 6,
    A = 7,
    S = 8,
    D = 9,
    Space = 10,
    Enter = 11,
    F11 = 12,
    F3 = 13,

    /// <summary>The gamepad's start button.</summary>
    GamepadStart = 14,

    Tab = 15,
    LeftShift = 16,
    RightShift = 17,
    LeftControl = 18,
    RightControl = 19,
    LeftAlt = 20,
    RightAlt = 21,
    Backspace = 22,

    B = 30,
    C = 31,
    E = 32,
    F = 33,
    H = 34,
    I = 35,
    J = 36,
    K = 37,
    L = 38,
    M = 39,
    N = 40,
    O = 41,
    P = 42,
    Q = 43,
    R = 44,
    T = 45,
    U = 46,
    V = 47,
    X = 48,
    Y = 49,
    Z = 50,

    Digit0 = 60,
    Digit1 = 61,
    Digit2 = 62,
    Digit3 = 63,
    Digit4 = 64,
    Digit5 = 65,
    Digit6 = 66,
    Digit7 = 67,
    Digit8 = 68,
    Digit9 = 69,

    F1 = 80,
    F2 = 81,
    F4 = 82,
    F5 = 83,
    F6 = 84,
    F7 = 85,
    F8 = 86,
    F9 = 87,
    F10 = 88,
    F12 = 89,

    Home = 95,
    End = 96,
    PageUp = 97,
    PageDown = 98,
    Insert = 99,
    Delete = 100,

    /// <summary>The gamepad's lower face button (A on most pads): presses the focused button.</summary>
    GamepadA = 120,

    /// <summary>The gamepad's right face button (B on most pads): back.</summary>
    GamepadB = 121,

    /// <summary>The gamepad's back (select) button: back.</summary>
    GamepadBack = 122,
    GamepadUp = 123,
    GamepadDown = 124,
    GamepadLeft = 125,
    GamepadRight = 126,
}
