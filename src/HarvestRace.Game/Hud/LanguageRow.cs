using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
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
        var ink = new Color4(0.12f, 0.12f, 0.10f);
        var button = Widget.Add<Button>(card, "LanguageBtn", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(400, 56));
            HudTemplate.StyleButton(b, "", HudTemplate.CreamColor, 24);
            b.Roundness = 0.4f;
        });
        TranslatedText.Bind(Widget.Add<TextLabel>(button.Owner, "Title", t =>
        {
            t.Stretch(left: 24, right: 230);
            t.FontSize = 26;
            t.Alignment = TextAlignment.Left;
            t.Color = ink;
        }), "Settings.Language");
        var value = Widget.Add<TextLabel>(button.Owner, "Value", t =>
        {
            t.Stretch(left: 170, right: 16);
            t.FontSize = 22;
            t.Alignment = TextAlignment.Right;
            t.Color = ink;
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
