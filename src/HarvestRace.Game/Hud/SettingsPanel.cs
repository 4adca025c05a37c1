using System.Numerics;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The settings card, the same on the menu and in a race: the music, sound, statistics, colour, map and ghost switches,
/// the UI scale, the keys, and a way back. Whoever builds it binds the music and sound switches; the rest are its own.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float Width = 440;
    public const float Height = 694;

    public FocusGroup Group { get; private set; } = null!;
    public SettingSwitch Music { get; private set; } = null!;
    public SettingSwitch Sound { get; private set; } = null!;
    public SettingSwitch Statistics { get; private set; } = null!;
    public SettingSwitch Colors { get; private set; } = null!;
    public ColorSettingUI ColorSetting { get; private set; } = null!;

    /// <summary>The language of every text, kept with the other settings.</summary>
    public LanguageRow Language { get; private set; } = null!;

    /// <summary>The corner map during a race.</summary>
    public SettingSwitch Map { get; private set; } = null!;

    /// <summary>The level's best run raced as a ghost.</summary>
    public SettingSwitch Ghost { get; private set; } = null!;
    public UiScaleRow UiScale { get; private set; } = null!;
    public Button KeysButton { get; private set; } = null!;
    public Button BackButton { get; private set; } = null!;

    /// <summary>The key bindings card the keys button opens.</summary>
    public KeyBindingsUI? Keys { get; set; }

    /// <summary>Builds the card under <paramref name="parent"/>, switched off, placed by <paramref name="place"/>.</summary>
    public static SettingsPanel Build(SceneObject parent, Action<Panel> place, Action onMusic, Action onSound)
    {
        var card = Widget.Add<Panel>(parent, "SettingsPanel", p =>
        {
            place(p);
            p.Color = HudTemplate.CardColor;
            p.Roundness = 0.12f;
            p.OutlineColor = HudTemplate.AccentColor;
            p.OutlineWidth = 3;
        });
        var panel = card.Owner.AddComponent<SettingsPanel>();
        panel.Group = card.Owner.AddComponent<FocusGroup>(g => g.OnBack = panel.Close);
        HudTemplate.Words(card.Owner, "Title", "Settings.Title", 42f / Height, 34, HudTemplate.AccentColor);
        panel.Music = SettingSwitch.Build(card.Owner, "MusicBtn", "Settings.Music", 66, onMusic);
        panel.Sound = SettingSwitch.Build(card.Owner, "SoundBtn", "Settings.Sound", 126, onSound);
        panel.Statistics = SettingSwitch.Build(card.Owner, "StatisticsBtn", "Settings.Statistics", 186, panel.OnStatisticsBtnPressed);
        panel.Colors = SettingSwitch.Build(card.Owner, "ColorBtn", "Settings.ColorBlind", 246, () => panel.ColorSetting.OnColorBtnPressed());
        panel.ColorSetting = panel.Colors.Owner.AddComponent<ColorSettingUI>(c => c.Switch = panel.Colors);
        panel.Map = SettingSwitch.Build(card.Owner, "MapBtn", "Settings.Map", 306, panel.OnMapBtnPressed);
        panel.Ghost = SettingSwitch.Build(card.Owner, "GhostBtn", Replays.ReplayTexts.GhostSwitchKey, 366, panel.OnGhostBtnPressed);
        panel.UiScale = UiScaleRow.Build(card.Owner, 426);
        panel.Language = LanguageRow.Build(card.Owner, 486);
        panel.KeysButton = RowButton(card.Owner, "KeysBtn", "Settings.Keys", 546, HudTemplate.CreamColor);
        panel.KeysButton.AddClickHandler(panel.OnKeysBtnPressed);
        panel.BackButton = RowButton(card.Owner, "SettingsBackBtn", "Common.Back", 616, HudTemplate.AccentColor);
        panel.BackButton.AddClickHandler(panel.OnBackBtnPressed);
        card.Owner.SwitchOff();
        return panel;
    }

    private static Button RowButton(SceneObject card, string name, string labelKey, float top, World.Mathematics.Color4 color) =>
        TranslatedText.Bind(Widget.Add<Button>(card, name, b =>
        {
            HudTemplate.StyleButton(b, "", color, 26);
            PlaceRow(b, top);
        }), labelKey);

    /// <summary>Places one of the card's rows, <paramref name="top"/> reference pixels down the card, with its rounded ends.</summary>
    internal static void PlaceRow(Panel row, float top)
    {
        row.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(400, 56));
        row.Roundness = 0.4f;
    }

    /// <summary>A row's name at its left, leaving <paramref name="right"/> reference pixels for what the row shows.</summary>
    internal static TextLabel RowTitle(SceneObject row, string titleKey, float right) =>
        TranslatedText.Bind(Widget.Add<TextLabel>(row, "Title", t =>
        {
            t.Stretch(left: 24, right: right);
            t.FontSize = 26;
            t.Alignment = TextAlignment.Left;
            t.Color = HudTemplate.InkColor;
        }), titleKey);

    public bool IsShown => Owner.IsLive;

    public void Open()
    {
        Owner.SwitchOn();
        Refresh();
    }

    public void Close() => Owner.SwitchOff();

    /// <summary>Every switch shows the stored value.</summary>
    public void Refresh()
    {
        var audio = GameManager.Instance?.audioManager;
        Music.Show(audio?.EnableMusic != false);
        Sound.Show(audio?.EnableSFX != false);
        Statistics.Show(AnalyticsHandler_Vantrel.Instance?.SharingAllowed == true);
        Colors.Show(Palette.ColorBlindSafe);
        Map.Show(MinimapSetting.IsShown);
        Ghost.Show(GhostSetting.IsShown);
        UiScale.Refresh();
    }

    public void OnGhostBtnPressed()
    {
        GhostSetting.IsShown = !GhostSetting.IsShown;
        Refresh();
        Tap();
    }

    public void OnMapBtnPressed()
    {
        MinimapSetting.IsShown = !MinimapSetting.IsShown;
        Refresh();
        Tap();
    }

    public void OnStatisticsBtnPressed()
    {
        var analytics = AnalyticsHandler_Vantrel.Instance;
        if (analytics is not null) analytics.ShareAnswer = !analytics.SharingAllowed;
        Refresh();
        Tap();
    }

    public void OnKeysBtnPressed()
    {
        Tap();
        Keys?.Open();
    }

    public void OnBackBtnPressed()
    {
        Tap();
        Close();
    }

    private static void Tap() => GameManager.Instance?.audioManager?.PlaySound(SoundNames.Tap);
}
