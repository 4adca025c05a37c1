/*
 * Lets the player choose a new key for each action, on a card that Build makes hidden and Open
 * shows. Pressing a row sets _waitingFor and captures the keys; from the next frame on, OnFrame
 * reads the keys that went down and cancels, binds or shows a refusal. StopWaiting ends the wait
 * and gives the keys back, and both closing and deactivating the card go through it. Row labels
 * come from the current bindings in Refresh, and the message is kept as a function so that
 * ShowTexts can write both again in another language.
 */
using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The keys card: one row per action showing its key. Pressing a row waits for the new key; Escape keeps the old
/// one, a key already in use is refused with a message, and "Reset to defaults" brings back the first keys.
/// </summary>
public sealed class KeyBindingsUI : Component, IShowsTexts
{
    public const string ResetLabelKey = "Keys.Reset";
    // The message as words to write again in another language: a refusal is kept as the player read it.
    private Func<string> _message = () => "";
    private readonly Dictionary<KeyAction, Button> _rows = [];
    private KeyAction? _waitingFor;
    /// <summary>
    /// The first frame whose keys count for the waiting row; it means nothing while _waitingFor is
    /// null.
    /// </summary>
    private long _listenFrom;

    public TextLabel? Message { get; set; }
    public Button? ResetButton { get; set; }
    public Button? BackButton { get; set; }

    public IReadOnlyDictionary<KeyAction, Button> Rows => _rows;

    /// <summary>The action whose new key is awaited, if any.</summary>
    public KeyAction? WaitingFor => _waitingFor;

    public bool IsShown => Owner.IsLive;

    /// <summary>
    /// Null while there is no GameManager instance: the labels then fall back to the default keys,
    /// and a pressed key binds nothing.
    /// </summary>
    private static KeyBindings? Bindings => GameManager.Instance?.KeyBindings;

    /// <summary>
    /// The component is added before the rows because their handlers call it. Row labels stay blank
    /// until Open runs Refresh. Going back through the focus group closes the card without the tap
    /// sound that BackButton plays.
    /// </summary>
    public static KeyBindingsUI Build(SceneObject parent)
    {
        var dim = Widget.Add<Panel>(parent, "KeyBindingsPanel", p => { p.Stretch(); p.Color = HudTemplate.DimColor; });
        var ui = dim.Owner.AddComponent<KeyBindingsUI>();
        dim.Owner.AddComponent<FocusGroup>(g => g.OnBack = ui.Close);
        var card = Widget.Add<Panel>(dim.Owner, "Card", p => HudTemplate.CardStyle(p, HudTemplate.AccentColor, 720, 640, roundness: 0.1f));
        HudTemplate.Words(card.Owner, "Title", "Keys.Title", 0.06f, 34, HudTemplate.AccentColor);
        // Rows are 52 high and step by 62, so they start at 72, 134, 196 and so on with 10 between
        // them. The card's height is fixed and does not grow with the number of actions.
        var top = 72f;
        foreach (var action in KeyBindings.Actions)
        {
            var row = Widget.Add<Button>(card.Owner, action + "KeyBtn", b =>
            {
                b.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(600, 52));
                HudTemplate.StyleButton(b, "", HudTemplate.CreamColor, 24);
                b.Roundness = 0.4f;
            });
            var bound = action;
            row.AddClickHandler(() => ui.OnRowPressed(bound));
            ui._rows[action] = row;
            top += 62;
        }
        ui.Message = HudTemplate.Text(card.Owner, "Message", "", 0.72f, 22, HudTemplate.CreamColor);
        HudTemplate.Words(card.Owner, "Hint", "Keys.Hint", 0.78f, 18, HudTemplate.CreamColor with { A = 0.7f });
        ui.ResetButton = Widget.Add<Button>(card.Owner, "ResetKeysBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(-120, -30), new Vector2(250, 60));
            HudTemplate.StyleButton(b, "", HudTemplate.CreamColor, 22);
        });
        TranslatedText.Bind(ui.ResetButton, ResetLabelKey);
        ui.ResetButton.AddClickHandler(ui.OnResetBtnPressed);
        ui.BackButton = Widget.Add<Button>(card.Owner, "KeysBackBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(140, -30), new Vector2(190, 60));
            HudTemplate.StyleButton(b, "", HudTemplate.AccentColor, 26);
        });
        TranslatedText.Bind(ui.BackButton, "Common.Back");
        ui.BackButton.AddClickHandler(ui.OnBackBtnPressed);
        dim.Owner.SwitchOff();
        return ui;
    }

    /// <summary>
    /// Drops the wait and the message of the last visit, then rewrites the labels from the bindings
    /// as they are now.
    /// </summary>
    public void Open()
    {
        StopWaiting();
        Say(() => "");
        Owner.SwitchOn();
        Refresh();
    }

    public void Close()
    {
        StopWaiting();
        Owner.SwitchOff();
    }

    /// <summary>
    /// Pressing another row while one is waiting moves the wait to the new row; Refresh then gives
    /// the first its normal label back.
    /// </summary>
    public void OnRowPressed(KeyAction action)
    {
        Tap();
        _waitingFor = action;
        // The key that pressed the row is not the new key: listen from the next frame on.
        _listenFrom = Engine.Clock.FrameCount + 1;
        Engine.Ui.CapturesKeys = true;
        Say(() => Texts.Get("Keys.PressFor", ("action", KeyBindings.NameOf(action))));
        Refresh();
    }

    public void OnResetBtnPressed()
    {
        Tap();
        Bindings?.ResetToDefaults();
        Say(() => Texts.Get("Keys.BackToDefaults"));
        Refresh();
    }

    public void OnBackBtnPressed()
    {
        Tap();
        Close();
    }

    /// <summary>
    /// A row pressed in frame 100 sets _listenFrom to 101, so frame 100 returns here and frame 101
    /// is the first one read.
    /// </summary>
    protected override void OnFrame()
    {
        if (_waitingFor is not { } action || Engine.Clock.FrameCount < _listenFrom) return;
        // Cancel keys are looked for among all of the frame's keys before any is bound, so Escape
        // wins even when another key went down in the same frame.
        foreach (var key in Engine.Input.KeysWentDown)
        {
            if (key == Key.Escape || key == Key.GamepadB || key == Key.GamepadBack)
            {
                // The key is read once, here, so the message goes on naming it if it is written
                // again after a later change.
                var kept = Bindings?[action] ?? KeyBindings.DefaultFor(action);
                Say(() => Texts.Get("Keys.Stays", ("action", KeyBindings.NameOf(action)), ("key", KeyBindings.NameOf(kept))));
                StopWaiting();
                Refresh();
                return;
            }
        }
        // At most one key is tried per frame: the first that is not Shift. With Shift alone the
        // loop ends and the row goes on waiting.
        foreach (var key in Engine.Input.KeysWentDown)
        {
            // Shift comes with capital letters and Shift+Tab: it is never the key meant.
            if (key is Key.LeftShift or Key.RightShift) continue;
            var bindings = Bindings;
            if (bindings is null) break;
            if (bindings.TryBind(action, key, out var refusal)) Say(() => Texts.Get("Keys.NowIs", ("action", KeyBindings.NameOf(action)), ("key", KeyBindings.NameOf(key))));
            // The row still waits for a key, so the refusal alone says what to do.
            else Say(() => refusal);
            // An empty refusal means the key was bound. Otherwise the wait and the key capture
            // stay, and the next key pressed is tried.
            if (refusal.Length == 0) StopWaiting();
            Refresh();
            return;
        }
    }

    /// <summary>
    /// Covers the card being switched off by some way other than Close, which would otherwise leave
    /// the keys captured. After Close there is nothing left to stop.
    /// </summary>
    protected override void OnDeactivated() => StopWaiting();

    /// <summary>
    /// Gives the keys back only if a row was waiting, so calling it at any other time leaves
    /// CapturesKeys as it is.
    /// </summary>
    private void StopWaiting()
    {
        if (_waitingFor is not null && Owner is not null) Engine.Ui.CapturesKeys = false;
        _waitingFor = null;
    }

    private void Refresh()
    {
        var bindings = Bindings;
        foreach (var (action, row) in _rows)
        {
            var key = bindings?[action] ?? KeyBindings.DefaultFor(action);
            row.Label = _waitingFor == action
                ? Texts.Get("Keys.RowWaiting", ("action", KeyBindings.NameOf(action)))
                : Texts.Get("Keys.Row", ("action", KeyBindings.NameOf(action)), ("key", KeyBindings.NameOf(key)));
        }
    }

    /// <summary>
    /// Runs the stored message function again, so its words are looked up in the language now
    /// shown. A refusal is a finished string and comes back unchanged.
    /// </summary>
    public void ShowTexts()
    {
        Refresh();
        Say(_message);
    }

    private void Say(Func<string> words)
    {
        _message = words;
        if (Message is not null) Message.Text = words();
    }

    private static void Tap() => GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
}
