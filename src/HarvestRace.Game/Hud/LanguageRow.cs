using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The settings row of the language: its name on the left and the language shown, in its own words, on the right.
/// Each press moves on to the next language and shows it on every screen at once.
/// </summary>
public sealed class LanguageRow : Component, IShowsTexts
{
    public Button Button { get; private set; } = null!;
    public TextLabel Value { get; private set; } = null!;

    public static LanguageRow Build(SceneObject card, float top)
    {
        var button = Widget.Add<Button>(card, "LanguageBtn", b =>
        {
            HudTemplate.StyleButton(b, "", HudTemplate.CreamColor, 24);
            SettingsPanel.PlaceRow(b, top);
        });
        SettingsPanel.RowTitle(button.Owner, "Settings.Language", right: 230);
        var value = Widget.Add<TextLabel>(button.Owner, "Value", t =>
        {
            t.Stretch(left: 170, right: 16);
            t.FontSize = 22;
            t.Alignment = TextAlignment.Right;
            t.Color = HudTemplate.InkColor;
        });
        var row = button.Owner.AddComponent<LanguageRow>(r =>
        {
            r.Button = button;
            r.Value = value;
        });
        button.AddClickHandler(row.OnPressed);
        row.ShowTexts();
        return row;
    }

    public void OnPressed()
    {
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
        var all = LanguageNames.All;
        var next = all[(IndexOf(Texts.Current) + 1) % all.Count];
        LanguageSetting.Choose(Engine, next);
    }

    public void ShowTexts() => Value.Text = LanguageNames.OwnNameOf(Texts.Current);

    private static int IndexOf(Language language)
    {
        var all = LanguageNames.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i] == language) return i;
        return 0;
    }
}
