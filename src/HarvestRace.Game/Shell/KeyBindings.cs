using HarvestRace.Game.Languages;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Shell;

/// <summary>
/// The player's keys for steering, pausing and the developer overlay, kept in the preferences file. The arrows,
/// Escape, Enter, Space and Tab are never bindable: the arrows always steer and Escape always pauses a race, so no
/// binding can lock the player out. A stored binding that is unknown, reserved or taken twice gives the defaults.
/// </summary>
public sealed class KeyBindings
{
    private const string PreferencePrefix = "Key.";

    private static readonly Dictionary<KeyAction, Key> Defaults = new()
    {
        [KeyAction.SteerUp] = Key.W,
        [KeyAction.SteerDown] = Key.S,
        [KeyAction.SteerLeft] = Key.A,
        [KeyAction.SteerRight] = Key.D,
        [KeyAction.Pause] = Key.P,
        [KeyAction.DeveloperOverlay] = Key.F3,
    };

    /// <summary>Keys with a fixed meaning, and the key of the words for it, for the message that refuses them.</summary>
    private static readonly Dictionary<Key, string> Reserved = new()
    {
        [Key.Up] = "Keys.Use.Steering",
        [Key.Down] = "Keys.Use.Steering",
        [Key.Left] = "Keys.Use.Steering",
        [Key.Right] = "Keys.Use.Steering",
        [Key.Escape] = "Keys.Use.GoingBack",
        [Key.Enter] = "Keys.Use.PressingButtons",
        [Key.Space] = "Keys.Use.PressingButtons",
        [Key.Tab] = "Keys.Use.MovingBetweenButtons",
        [Key.LeftShift] = "Keys.Use.MovingBetweenButtons",
        [Key.RightShift] = "Keys.Use.MovingBetweenButtons",
        [Key.F11] = "Keys.Use.FullScreen",
        [Key.G] = "Keys.Use.DeveloperTest",
    };

    private readonly Engine _engine;
    private readonly Dictionary<KeyAction, Key> _keys = new(Defaults);

    public KeyBindings(Engine engine)
    {
        _engine = engine;
        Load();
        Apply();
    }

    public static IReadOnlyList<KeyAction> Actions { get; } = Enum.GetValues<KeyAction>();

    public Key this[KeyAction action] => _keys[action];

    public static Key DefaultFor(KeyAction action) => Defaults[action];

    /// <summary>The action as the keys card names it, in the language shown.</summary>
    public static string NameOf(KeyAction action) => Texts.Get(action switch
    {
        KeyAction.SteerUp => "Action.SteerUp",
        KeyAction.SteerDown => "Action.SteerDown",
        KeyAction.SteerLeft => "Action.SteerLeft",
        KeyAction.SteerRight => "Action.SteerRight",
        KeyAction.Pause => "Action.Pause",
        _ => "Action.DeveloperOverlay",
    });

    /// <summary>How a key is written on a key cap.</summary>
    public static string NameOf(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores it. A key with a fixed meaning, one used
    /// by another action or a gamepad button is refused: the result is false and <paramref name="refusal"/> says why.
    /// </summary>
    public bool TryBind(KeyAction action, Key key, out string refusal)
    {
        refusal = "";
        if (_keys[action] == key) return true;
        if (RefusalOf(key, action) is { } why)
        {
            refusal = why;
            return false;
        }
        _keys[action] = key;
        _engine.Preferences.SetInt(PreferencePrefix + action, (int)key);
        Apply();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            _keys[action] = Defaults[action];
            _engine.Preferences.SetInt(PreferencePrefix + action, (int)Defaults[action]);
        }
        Apply();
    }

    /// <summary>Why <paramref name="key"/> cannot be bound to <paramref name="forAction"/> now, in the player's words, or null when it can.</summary>
    public string? RefusalOf(Key key, KeyAction forAction)
    {
        if (!Enum.IsDefined(key) || key >= Key.GamepadA || key == Key.GamepadStart) return Texts.Get("Keys.CannotBeUsed");
        if (Reserved.TryGetValue(key, out var use)) return Texts.Get("Keys.KeptFor", ("key", NameOf(key)), ("use", Texts.Get(use)));
        foreach (var (action, bound) in _keys)
            if (action != forAction && bound == key) return Texts.Get("Keys.UsedFor", ("key", NameOf(key)), ("action", NameOf(action)));
        return null;
    }

    private void Load()
    {
        var preferences = _engine.Preferences;
        foreach (var action in Actions)
        {
            var name = PreferencePrefix + action;
            if (!preferences.HasKey(name)) continue;
            var key = (Key)preferences.GetInt(name);
            if (Enum.IsDefined(key) && key < Key.GamepadA && key != Key.GamepadStart && !Reserved.ContainsKey(key)) _keys[action] = key;
            else _engine.Log.Warning($"KeyBindings -- the key stored for {action} ({(int)key}) cannot be used; using {NameOf(Defaults[action])}");
        }
        if (_keys.Values.Distinct().Count() == _keys.Count) return;
        _engine.Log.Warning("KeyBindings -- the stored keys use one key twice; using the default keys");
        foreach (var action in Actions) _keys[action] = Defaults[action];
    }

    /// <summary>Hands the keys to the engine's input and the developer overlay.</summary>
    private void Apply()
    {
        _engine.Input.StickKeys = new StickKeys(_keys[KeyAction.SteerUp], _keys[KeyAction.SteerDown], _keys[KeyAction.SteerLeft], _keys[KeyAction.SteerRight]);
        _engine.Debug.ToggleKey = _keys[KeyAction.DeveloperOverlay];
    }
}
