using System.Numerics;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The settings row of the UI scale: its name on the left, then a smaller and a larger button round the scale
/// in percent. Each press takes one step and the whole screen follows at once; the keys reach both buttons.
/// </summary>
public sealed class UiScaleRow : Component
{
    public const string TitleKey = "Settings.UiScale";

    public Button Smaller { get; private set; } = null!;
    public Button Larger { get; private set; } = null!;
    public TextLabel Value { get; private set; } = null!;

    public static UiScaleRow Build(SceneObject card, float top)
    {
        var row = Widget.Add<Panel>(card, "UiScaleRow", p =>
        {
            SettingsPanel.PlaceRow(p, top);
            p.Color = HudTemplate.CreamColor;
            p.BlocksPointer = false;
        });
        SettingsPanel.RowTitle(row.Owner, TitleKey, right: 200);
        var ui = row.Owner.AddComponent<UiScaleRow>();
        ui.Smaller = StepButton(row.Owner, "UiScaleSmallerBtn", "-", -152, () => ui.OnStep(-1));
        ui.Larger = StepButton(row.Owner, "UiScaleLargerBtn", "+", -8, () => ui.OnStep(1));
        ui.Value = Widget.Add<TextLabel>(row.Owner, "Value", t =>
        {
            t.PlaceAt(new Vector2(1f, 0.5f), new Vector2(-56, 0), new Vector2(88, 40));
            t.Origin = new Vector2(1f, 0.5f);
            t.FontSize = 24;
            t.Color = HudTemplate.InkColor;
        });
        return ui;
    }

    private static Button StepButton(SceneObject row, string name, string label, float right, Action onClick)
    {
        var button = Widget.Add<Button>(row, name, b =>
        {
            b.PlaceAt(new Vector2(1f, 0.5f), new Vector2(right, 0), new Vector2(44, 44));
            HudTemplate.StyleButton(b, label, HudTemplate.AccentColor, 30);
        });
        button.AddClickHandler(onClick);
        return button;
    }

    /// <summary>Shows the scale the UI is laid out at. Both buttons stay pressable at the ends, so the focus never jumps away.</summary>
    public void Refresh() => Value.Text = UiScaleSetting.TextOf(UiScaleSetting.Current(Engine));

    public void OnStep(int steps)
    {
        UiScaleSetting.Step(Engine, steps);
        Refresh();
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
    }
}
