using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// A yes-or-no question over everything before something that cannot be undone (quitting, leaving a race). No is
/// focused first and is what the back key answers, so a quick Escape, Enter never does the thing by accident.
/// </summary>
public sealed class ConfirmQuestion : Component, IShowsTexts
{
    private Action? _onYes;
    private string _questionKey = "";
    private string _detailKey = "";

    public TextLabel? Text { get; set; }
    public TextLabel? Detail { get; set; }
    public Button? YesButton { get; set; }
    public Button? NoButton { get; set; }

    public bool IsShown => Owner.IsLive;

    /// <summary>The question as the player reads it now.</summary>
    public string Question => Text?.Text ?? "";

    public static ConfirmQuestion Build(SceneObject root)
    {
        var dim = Widget.Add<Panel>(root, "ConfirmQuestion", p => { p.Stretch(); p.Color = new Color4(0f, 0f, 0f, 0.6f); });
        var group = dim.Owner.AddComponent<FocusGroup>();
        var card = Widget.Add<Panel>(dim.Owner, "Card", p => HudTemplate.CardStyle(p, HudTemplate.WarnColor, 640, 260));
        var question = dim.Owner.AddComponent<ConfirmQuestion>();
        question.Text = HudTemplate.Text(card.Owner, "Text", "", 0.25f, 40, HudTemplate.AccentColor);
        question.Detail = HudTemplate.Text(card.Owner, "Detail", "", 0.47f, 24, HudTemplate.CreamColor);
        question.YesButton = Answer(card.Owner, "ConfirmYesBtn", "Common.Yes", -130);
        question.NoButton = Answer(card.Owner, "ConfirmNoBtn", "Common.No", 130);
        question.YesButton.AddClickHandler(question.OnYesBtnPressed);
        question.NoButton.AddClickHandler(question.OnNoBtnPressed);
        group.FirstFocus = question.NoButton;
        group.OnBack = question.OnNoBtnPressed;
        dim.Owner.SwitchOff();
        return question;
    }

    /// <summary>
    /// Shows the question of <paramref name="questionKey"/> (and the detail of <paramref name="detailKey"/>, if
    /// any); Yes calls <paramref name="onYes"/>, No and back only close it.
    /// </summary>
    public void Ask(string questionKey, string detailKey, Action onYes)
    {
        _questionKey = questionKey;
        _detailKey = detailKey;
        ShowTexts();
        _onYes = onYes;
        Owner.SwitchOn();
    }

    public void ShowTexts()
    {
        if (Text is not null) Text.Text = _questionKey.Length == 0 ? "" : Texts.Get(_questionKey);
        if (Detail is not null) Detail.Text = _detailKey.Length == 0 ? "" : Texts.Get(_detailKey);
    }

    public void OnYesBtnPressed()
    {
        Tap();
        var yes = _onYes;
        Close();
        yes?.Invoke();
    }

    public void OnNoBtnPressed()
    {
        Tap();
        Close();
    }

    private void Close()
    {
        _onYes = null;
        Owner.SwitchOff();
    }

    private static void Tap() => GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);

    // Both answers look the same: the question must not lean either way.
    private static Button Answer(SceneObject card, string name, string labelKey, float x) =>
        TranslatedText.Bind(Widget.Add<Button>(card, name, b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(x, -30), new Vector2(220, 70));
            HudTemplate.StyleButton(b, "", HudTemplate.CreamColor, 34);
        }), labelKey);
}
