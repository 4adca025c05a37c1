using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// A settings row that is a switch: its name on the left and a track on the right. On and Off differ in the word,
/// the colour and the knob's side, so no one needs colour alone to tell them apart.
/// </summary>
public sealed class SettingSwitch : Component
{
    public static readonly Color4 OnColor = new(0.30f, 0.74f, 0.34f);
    public static readonly Color4 OffColor = new(0.36f, 0.36f, 0.36f);

    public Button Button { get; private set; } = null!;

    /// <summary>Shown exactly while the switch is on.</summary>
    public SceneObject OnLook { get; private set; } = null!;

    /// <summary>Shown exactly while the switch is off.</summary>
    public SceneObject OffLook { get; private set; } = null!;

    public bool IsOn => OnLook.IsOn;

    public static SettingSwitch Build(SceneObject card, string name, string titleKey, float top, Action onClick)
    {
        var button = Widget.Add<Button>(card, name, b =>
        {
            HudTemplate.StyleButton(b, "", HudTemplate.CreamColor, 24);
            SettingsPanel.PlaceRow(b, top);
        });
        button.AddClickHandler(onClick);
        SettingsPanel.RowTitle(button.Owner, titleKey, right: 150);
        var s = button.Owner.AddComponent<SettingSwitch>();
        s.Button = button;
        s.OnLook = Look(button.Owner, "On", OnColor, knobRight: true);
        s.OffLook = Look(button.Owner, "Off", OffColor, knobRight: false);
        s.Show(true);
        return s;
    }

    public void Show(bool on)
    {
        OnLook.Switch(on);
        OffLook.Switch(!on);
    }

    /// <summary>The track with its word and knob for one state; presses go through it to the button.</summary>
    private static SceneObject Look(SceneObject button, string word, Color4 color, bool knobRight)
    {
        var track = Widget.Add<Panel>(button, word + "Look", p =>
        {
            p.PlaceAt(new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(124, 40));
            p.Color = color;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        var side = knobRight ? 1f : 0f;
        Widget.Add<Panel>(track.Owner, "Knob", p =>
        {
            p.PlaceAt(new Vector2(side, 0.5f), new Vector2(knobRight ? -4 : 4, 0), new Vector2(32, 32));
            p.Color = Color4.White;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        TranslatedText.Bind(Widget.Add<TextLabel>(track.Owner, "Word", t =>
        {
            t.Stretch(left: knobRight ? 10 : 40, right: knobRight ? 40 : 10);
            t.FontSize = 22;
            t.Color = Color4.White;
        }), "Settings." + word);
        return track.Owner;
    }
}
