using System.Numerics;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>
/// The one question a window asks on the first start: may the game share anonymous play statistics? It covers the
/// menu until answered; the answer is kept with the settings and can be changed in the race's settings.
/// </summary>
public sealed class StatisticsQuestion : Component
{
    public const string QuestionKey = "Statistics.Question";

    public Button? YesButton { get; set; }
    public Button? NoButton { get; set; }

    public bool IsShown => Owner.IsLive;

    public static StatisticsQuestion Build(SceneObject uiRoot)
    {
        var dim = Widget.Add<Panel>(uiRoot, "StatisticsQuestion", p =>
        {
            p.Stretch();
            p.Color = new Color4(0f, 0f, 0f, 0.55f);
        });
        var card = Widget.Add<Panel>(dim.Owner, "Card", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 300));
            p.Color = new Color4(0.10f, 0.13f, 0.10f, 0.95f);
            p.Roundness = 0.12f;
            p.OutlineColor = MenuScene.Title;
            p.OutlineWidth = 3;
        });
        HudTemplate.Words(card.Owner, "Text", QuestionKey, 0.2f, 40, MenuScene.Title);
        HudTemplate.Words(card.Owner, "Detail", "Statistics.Detail", 0.42f, 24, Color4.White);
        HudTemplate.Words(card.Owner, "Later", "Statistics.Later", 0.56f, 22, new Color4(1f, 1f, 1f, 0.7f));
        var question = dim.Owner.AddComponent<StatisticsQuestion>();
        // Both answers look the same, so the question leans neither way; it must be answered, so back does nothing.
        question.YesButton = Answer(card.Owner, "ShareYesBtn", "Common.Yes", -130, MenuScene.SwitchColor);
        question.NoButton = Answer(card.Owner, "ShareNoBtn", "Common.No", 130, MenuScene.SwitchColor);
        // Pressing Enter without reading shares nothing.
        dim.Owner.AddComponent<FocusGroup>(g => g.FirstFocus = question.NoButton);
        question.YesButton.AddClickHandler(() => question.OnAnswer(true));
        question.NoButton.AddClickHandler(() => question.OnAnswer(false));
        return question;
    }

    protected override void OnFirstFrame()
    {
        if (AnalyticsHandler_Vantrel.Instance?.ShouldAsk != true) Owner.SwitchOff();
    }

    public void OnAnswer(bool share)
    {
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
        var analytics = AnalyticsHandler_Vantrel.Instance;
        if (analytics is not null) analytics.ShareAnswer = share;
        Owner.SwitchOff();
    }

    private static Button Answer(SceneObject card, string name, string labelKey, float x, Color4 color) =>
        TranslatedText.Bind(Widget.Add<Button>(card, name, b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(x, -30), new Vector2(220, 70));
            b.Color = color;
            b.Roundness = 0.4f;
            b.LabelSize = 36;
        }), labelKey);
}
