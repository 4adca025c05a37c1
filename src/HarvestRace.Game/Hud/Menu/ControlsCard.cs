/*
 * Draws a help screen of three sections, keyboard, mouse and gamepad, out of panels, circles and
 * labels placed by fixed coordinates. Build makes the whole picture once and leaves it hidden;
 * Open shows it and Close hides it again. Fixed words are bound to translation keys through Say,
 * while the caps for the player's own keys are collected in _caps and filled at each Open. The
 * small helpers at the end turn a centre point into the corner and size that PlaceAt is given.
 */
using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>
/// The controls screen: a picture of the keys, the mouse drag and the gamepad, drawn from plain shapes. The
/// steering and pause caps show the player's own keys.
/// </summary>
public sealed class ControlsCard : Component
{
    private static readonly Color4 CapColor = new(0.95f, 0.94f, 0.88f);
    private static readonly Color4 Ink = HudTemplate.InkColor;
    /// <summary>
    /// The labels that show a bound key: the four steering actions and Pause. BuildKeyboard fills
    /// it, and Open writes a text for each entry, so a new cap for a bound key must be added here
    /// to show anything.
    /// </summary>
    private readonly Dictionary<KeyAction, TextLabel> _caps = [];

    public Button? BackButton { get; set; }

    public bool IsShown => Owner.IsLive;

    /// <summary>
    /// The component comes before the sections because BuildKeyboard stores its caps in it; the
    /// mouse and gamepad pictures keep nothing and are static. Going back through the focus group
    /// closes the card without the tap sound.
    /// </summary>
    public static ControlsCard Build(SceneObject uiRoot)
    {
        var dim = Widget.Add<Panel>(uiRoot, "ControlsPanel", p => { p.Stretch(); p.Color = HudTemplate.DimColor; });
        var card = Widget.Add<Panel>(dim.Owner, "Card", p => HudTemplate.CardStyle(p, HudTemplate.AccentColor, 1160, 640, roundness: 0.08f));
        var controls = dim.Owner.AddComponent<ControlsCard>();
        dim.Owner.AddComponent<FocusGroup>(g => g.OnBack = controls.Close);
        HudTemplate.Words(card.Owner, "Title", "Controls.Title", 0.06f, 38, HudTemplate.AccentColor);
        controls.BuildKeyboard(card.Owner);
        BuildMouse(card.Owner);
        BuildGamepad(card.Owner);
        controls.BackButton = Widget.Add<Button>(card.Owner, "ControlsBackBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(220, 60));
            HudTemplate.StyleButton(b, "", HudTemplate.AccentColor, 28);
        });
        TranslatedText.Bind(controls.BackButton, "Common.Back");
        controls.BackButton.AddClickHandler(controls.OnBackBtnPressed);
        dim.Owner.SwitchOff();
        return controls;
    }

    /// <summary>
    /// Reads the bindings anew each time, so a key changed since the last visit shows here. Without
    /// a GameManager instance or bindings, the default keys are shown.
    /// </summary>
    public void Open()
    {
        Owner.SwitchOn();
        var bindings = GameManager.Instance?.KeyBindings;
        foreach (var (action, cap) in _caps) cap.Text = KeyBindings.NameOf(bindings?[action] ?? KeyBindings.DefaultFor(action));
    }

    public void Close() => Owner.SwitchOff();

    public void OnBackBtnPressed()
    {
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
        Close();
    }

    /// <summary>
    /// Positions are centres within the section. The caps of the player's keys are made empty and
    /// stay so until Open.
    /// </summary>
    private void BuildKeyboard(SceneObject card)
    {
        var area = Section(card, "Keyboard", 30, "Controls.Keyboard");
        // The arrows, and the player's own four steering keys beside them.
        Cap(area, "\u2191", 100, 80);
        Cap(area, "\u2190", 40, 140);
        Cap(area, "\u2193", 100, 140);
        Cap(area, "\u2192", 160, 140);
        _caps[KeyAction.SteerUp] = Cap(area, "", 290, 80);
        _caps[KeyAction.SteerLeft] = Cap(area, "", 230, 140);
        _caps[KeyAction.SteerDown] = Cap(area, "", 290, 140);
        _caps[KeyAction.SteerRight] = Cap(area, "", 350, 140);
        Say(Caption(area, "", 200, 200), "Controls.Steer");
        // Each row has either a CapKey, for a key with a fixed translated name, or an Action, for
        // a cap that follows the player's binding. The other one is null.
        var rows = new (string? CapKey, KeyAction? Action, string MeaningKey)[]
        {
            ("Controls.EscKey", null, "Controls.BackOrPause"),
            (null, KeyAction.Pause, "Controls.Pause"),
            ("Controls.EnterKey", null, "Controls.PressButton"),
            ("Controls.TabKey", null, "Controls.NextButton"),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (text, action, meaning) = rows[i];
            // The four rows are centred at 260, 322, 384 and 446. The last cap, 54 high, ends at
            // 473, just inside the section's 480, so a fifth row would not fit.
            var y = 260 + i * 62;
            var cap = Cap(area, "", 60, y, width: 96);
            if (text is not null) Say(cap, text);
            if (action is { } a) _caps[a] = cap;
            Say(Caption(area, "", 230, y, left: true), meaning);
        }
    }

    /// <summary>
    /// The pointer passes through the drawn mouse, as BlocksPointer is off for its shapes.
    /// </summary>
    private static void BuildMouse(SceneObject card)
    {
        var area = Section(card, "Mouse", 410, "Controls.Mouse");
        // A mouse, and the drag that steers: press anywhere, pull the way to go.
        var body = Widget.Add<Panel>(area, "MouseBody", p =>
        {
            p.PlaceAt(Vector2.Zero, new Vector2(60, 90), new Vector2(90, 140));
            p.Color = CapColor;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        Widget.Add<Panel>(body.Owner, "LeftButton", p =>
        {
            p.PlaceAt(Vector2.Zero, new Vector2(8, 8), new Vector2(34, 52));
            p.Color = HudTemplate.AccentColor;
            p.Roundness = 0.8f;
            p.BlocksPointer = false;
        });
        // The drag runs from the faint dot at (220, 150) to the solid one at (300, 110), with the
        // arrow set about halfway between them.
        Dot(area, 220, 150, 22, new Color4(1f, 1f, 1f, 0.35f));
        Dot(area, 300, 110, 16, Color4.White);
        Caption(area, "\u2192", 262, 130);
        Say(Caption(area, "", 180, 250), "Controls.HoldAndDrag");
        Say(Caption(area, "", 180, 300), "Controls.ClickButton");
    }

    /// <summary>
    /// Dots and labels on the pad are measured from the pad's own corner, not the section's: the
    /// stick at (80, 60) lies at (100, 140) in the section, as the pad starts at (20, 80). Moving
    /// the pad therefore moves them along, but not the captions below, which belong to the section.
    /// </summary>
    private static void BuildGamepad(SceneObject card)
    {
        var area = Section(card, "Gamepad", 790, "Controls.Gamepad");
        var pad = Widget.Add<Panel>(area, "PadBody", p =>
        {
            p.PlaceAt(Vector2.Zero, new Vector2(20, 80), new Vector2(320, 150));
            p.Color = new Color4(0.30f, 0.32f, 0.36f);
            p.Roundness = 0.7f;
            p.BlocksPointer = false;
        });
        Dot(pad.Owner, 80, 60, 26, new Color4(0.15f, 0.15f, 0.17f));
        Say(Label(pad.Owner, "", 80, 108, 16), "Controls.PadStick");
        Dot(pad.Owner, 250, 95, 15, new Color4(0.35f, 0.75f, 0.35f));
        // A button's letter shares its dot's centre, so the two must be moved together. The
        // letters are plain text because they are not translated.
        Label(pad.Owner, "A", 250, 95, 18);
        Dot(pad.Owner, 285, 60, 15, new Color4(0.85f, 0.30f, 0.26f));
        Label(pad.Owner, "B", 285, 60, 18);
        Dot(pad.Owner, 180, 40, 9, new Color4(0.8f, 0.8f, 0.8f));
        Say(Label(pad.Owner, "", 180, 18, 14), "Controls.PadStart");
        Dot(pad.Owner, 140, 40, 9, new Color4(0.8f, 0.8f, 0.8f));
        Say(Label(pad.Owner, "", 140, 18, 14), "Controls.PadBack");
        Say(Caption(area, "", 180, 260), "Controls.StickSteers");
        Say(Caption(area, "", 180, 300), "Controls.DpadMoves");
        Say(Caption(area, "", 180, 340), "Controls.PadPressBack");
        Say(Caption(area, "", 180, 380), "Controls.StartPauses");
    }

    /// <summary>
    /// Sections are 360 wide and start at 30, 410 and 790, which leaves 20 between them and ends
    /// the last at 1150 on a card 1160 wide. The title is centred at 180, half the section's width.
    /// </summary>
    private static SceneObject Section(SceneObject card, string name, float left, string titleKey)
    {
        var area = Widget.Add<Widget>(card, name, w => w.PlaceAt(Vector2.Zero, new Vector2(left, 70), new Vector2(360, 480)));
        Say(Caption(area.Owner, "", 180, 20, size: 28, color: HudTemplate.AccentColor), titleKey);
        return area.Owner;
    }

    /// <summary>
    /// Ties the label to a translation key, which is why labels passed here are created with an
    /// empty text.
    /// </summary>
    private static void Say(TextLabel label, string key) => TranslatedText.Bind(label, key);

    /// <summary>
    /// Takes the cap's centre and returns the label inside it, so the caller can bind or store the
    /// text. A cap of the default width at (100, 80) gets its corner at (73, 53).
    /// </summary>
    private static TextLabel Cap(SceneObject area, string text, float x, float y, float width = 54)
    {
        var cap = Widget.Add<Panel>(area, "Cap", p =>
        {
            p.PlaceAt(Vector2.Zero, new Vector2(x - width * 0.5f, y - 27), new Vector2(width, 54));
            p.Color = CapColor;
            p.Roundness = 0.3f;
            p.OutlineColor = new Color4(0.55f, 0.55f, 0.5f);
            p.OutlineWidth = 2;
            p.BlocksPointer = false;
        });
        return Widget.Add<TextLabel>(cap.Owner, "Text", t =>
        {
            t.Text = text;
            t.FontSize = 24;
            t.Color = Ink;
        });
    }

    /// <summary>
    /// When centred, x is the middle of a box 360 wide. With left set, the box is 240 wide and
    /// starts 60 before x, so x = 230 puts the words' left edge at 170, clear of a 96-wide cap
    /// centred at 60, which ends at 108.
    /// </summary>
    private static TextLabel Caption(SceneObject area, string text, float x, float y, bool left = false, float size = 22, Color4? color = null) =>
        Widget.Add<TextLabel>(area, "Caption", t =>
        {
            t.PlaceAt(Vector2.Zero, new Vector2(left ? x - 60 : x - 180, y - 18), new Vector2(left ? 240 : 360, 36));
            t.Text = text;
            t.FontSize = size;
            t.Alignment = left ? TextAlignment.Left : TextAlignment.Center;
            t.Color = color ?? HudTemplate.CreamColor;
        });

    /// <summary>
    /// The box is always 80 by 24 around the centre, whatever the font size, so longer words or
    /// larger type need a bigger box here.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string text, float x, float y, float size) =>
        Widget.Add<TextLabel>(parent, "Label", t =>
        {
            t.PlaceAt(Vector2.Zero, new Vector2(x - 40, y - 12), new Vector2(80, 24));
            t.Text = text;
            t.FontSize = size;
            t.Color = Color4.White;
        });

    /// <summary>
    /// A circle around (x, y): the corner is one radius up and left, and the size is the diameter.
    /// Radius 15 at (250, 95) gives a 30 by 30 box from (235, 80).
    /// </summary>
    private static void Dot(SceneObject parent, float x, float y, float radius, Color4 color) =>
        Widget.Add<MarkIcon>(parent, "Dot", m =>
        {
            m.PlaceAt(Vector2.Zero, new Vector2(x - radius, y - radius), new Vector2(radius * 2, radius * 2));
            m.Shape = MarkShape.Circle;
            m.Color = color;
        });
}
