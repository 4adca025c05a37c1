using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// Builds the in-game HUD for a 1280x720 reference screen: the joystick's touch area under everything, the
/// race standing strip and level number at the top, the tutorial card with its start button, the result
/// card (win with the score and continue, fail and retry), the settings button and panel at the top right,
/// and the loading screen on top. Only the widgets the rules switch on and off start hidden.
/// </summary>
public static partial class HudTemplate
{
    public const string Name = "InGameHUD";

    internal static readonly Color4 CardColor = new(0.10f, 0.13f, 0.10f, 0.92f);
    internal static readonly Color4 DimColor = new(0f, 0f, 0f, 0.45f);
    internal static readonly Color4 AccentColor = new(0.98f, 0.78f, 0.22f);
    internal static readonly Color4 GoColor = new(0.30f, 0.78f, 0.36f);
    internal static readonly Color4 WarnColor = new(0.90f, 0.32f, 0.26f);
    internal static readonly Color4 CreamColor = new(1f, 0.97f, 0.88f);

    /// <summary>The dark ink of words on cream buttons and rows.</summary>
    internal static readonly Color4 InkColor = new(0.12f, 0.12f, 0.10f);
    private static readonly Color4 Card = CardColor;
    private static readonly Color4 Dim = DimColor;
    private static readonly Color4 Accent = AccentColor;
    private static readonly Color4 Go = GoColor;
    private static readonly Color4 Warn = WarnColor;
    private static readonly Color4 Cream = CreamColor;

    /// <summary>The HUD as a template: a fresh tree each time, its root holding the <see cref="InGameUI"/>.</summary>
    public static Template Template => Build;

    public static SceneObject Build(Engine engine)
    {
        var root = new SceneObject(engine, Name);
        root.AddComponent<UiRoot>(c => c.DrawOrder = 10);
        var hud = root.AddComponent<InGameUI>();
        // The race itself is the bottom step of the way back: there the back key pauses.
        var raceGroup = root.AddComponent<FocusGroup>(g =>
        {
            g.TakesKeys = false;
            g.Modal = false;
        });

        hud.variableJoystick = Widget.Add<Joystick>(root, "Joystick", j => j.Stretch());
        var top = root.AddComponent<TopRowLayout>(t => t.CornerColumn = CornerColumn);

        BuildStanding(root, top);
        BuildTrolleyHint(root, top);
        BuildWayfinding(root, top);
        // Before the full-screen cards, so none of them leaves it within reach.
        var settingsBtn = BuildSettingsButton(root, hud);
        hud.tutorialPanel = BuildTutorial(root, hud, out var tutorialCard);
        BuildPlayerColor(root, tutorialCard, top);
        hud.LevelTitle = BuildLevelTitle(root, top);
        hud.resultUI = BuildResult(root);
        hud.PausePanel = BuildPause(root, hud);
        raceGroup.OnBack = () => hud.PausePanel.TakeBackKey();
        BuildSettings(root, hud, settingsBtn);
        BuildCrashFlash(root);
        hud.Question = ConfirmQuestion.Build(root);
        hud.Settings!.ColorSetting.AskBeforeRebuild = hud.Question;
        hud.loadingPanel = BuildLoading(root);
        return root;
    }

    private static void BuildStanding(SceneObject root, TopRowLayout top)
    {
        var strip = Widget.Add<Widget>(TopMiddle(root, "StandingArea", top), "RaceStanding", w => w.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(900, RaceStandingUI.RowHeight)));
        top.Strip = strip;
        var standing = strip.Owner.AddComponent<RaceStandingUI>();
        standing.Rows = Widget.Add<Widget>(strip.Owner, "Rows", w => w.Stretch());
        var badge = Widget.Add<Panel>(root, "LevelBadge", p =>
        {
            p.PlaceAt(Vector2.Zero, new Vector2(20, 20), new Vector2(150, 44));
            p.Color = Dim;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        standing.LevelLabel = Widget.Add<TextLabel>(badge.Owner, "LevelText", t => { t.FontSize = 26; t.Color = Cream; });
    }

    /// <summary>The first-bales hint, under the standing strip and its trolley panel.</summary>
    private static void BuildTrolleyHint(SceneObject root, TopRowLayout top)
    {
        var holder = TopMiddle(root, "TrolleyHint", top);
        var banner = Widget.Add<Panel>(holder, "Banner", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 124), new Vector2(620, 46));
            p.Color = Card;
            p.OutlineColor = Accent;
            p.OutlineWidth = 2f;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        top.Banners.Add(banner);
        TranslatedText.Bind(Widget.Add<TextLabel>(banner.Owner, "Text", t => { t.FontSize = 26; t.Color = Cream; }), TrolleyHintUI.TextKey);
        banner.Owner.SwitchOff();
        holder.AddComponent<TrolleyHintUI>(h => h.Banner = banner.Owner);
    }

    private static Button BuildSettingsButton(SceneObject root, InGameUI hud)
    {
        var settingsBtn = Widget.Add<Button>(root, "SettingsBtn", b =>
        {
            b.PlaceAt(new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(150, 52));
            StyleButton(b, "", Cream, 24);
        });
        TranslatedText.Bind(settingsBtn, "Hud.Settings");
        settingsBtn.AddClickHandler(hud.OnSettingsBtnPressed);
        hud.settingsBtn = settingsBtn.Owner;
        return settingsBtn;
    }

    /// <summary>
    /// The arrows toward the player's field and tub, kept below the standing strip, and the corner map of the farm
    /// at the bottom right (the developer overlay has the bottom left). Under every card, which covers them when it is up.
    /// </summary>
    private static void BuildWayfinding(SceneObject root, TopRowLayout top)
    {
        var holder = Widget.Add<Widget>(root, "Wayfinding", w => w.Stretch(top: ArrowsTop));
        top.Arrows = holder;
        top.ArrowsTop = ArrowsTop;
        var ui = holder.Owner.AddComponent<WayfindingUI>();
        ui.FieldArrow = Arrow(holder.Owner, "FieldArrow", "");
        ui.TubArrow = TranslatedText.Bind(Arrow(holder.Owner, "TubArrow", ""), "Hud.Tub");

        var map = Widget.Add<MarkMap>(root, "FarmMap", m =>
        {
            m.PlaceAt(new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(FarmMapUI.Side, FarmMapUI.Side));
            m.BackColor = new Color4(0.10f, 0.13f, 0.10f, 0.72f);
            m.OutlineColor = Cream;
        });
        // On the holder, which stays on while the map comes and goes.
        holder.Owner.AddComponent<FarmMapUI>(f => f.Map = map);
        map.Owner.SwitchOff();
    }

    private static EdgeArrow Arrow(SceneObject parent, string name, string label)
    {
        var arrow = Widget.Add<EdgeArrow>(parent, name, a =>
        {
            a.Stretch();
            a.Label = label;
            a.OutlineColor = Color4.White;
        });
        arrow.Owner.SwitchOff();
        return arrow;
    }

    /// <summary>The settings card in the middle, over the pause card when it comes from there; the settings button still closes it, and the keys card opens over it.</summary>
    private static void BuildSettings(SceneObject root, InGameUI hud, Button settingsBtn)
    {
        var panel = SettingsPanel.Build(root,
            p => p.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SettingsPanel.Width, SettingsPanel.Height)),
            hud.OnMusicBtnPressed, hud.OnSoundBtnPressed);
        panel.Group.Companions.Add(settingsBtn);
        panel.Keys = KeyBindingsUI.Build(root);
        hud.Settings = panel;
        hud.settingsPanel = panel.Owner;
        hud.MusicButton = panel.Music.Button;
        hud.SoundButton = panel.Sound.Button;
        hud.StatisticsButton = panel.Statistics.Button;
        hud.musicCloseGO = panel.Music.OffLook;
        hud.soundCloseGO = panel.Sound.OffLook;
    }

    /// <summary>The level's number and name over the begin view, between the standing strip and the tutorial card.</summary>
    private static LevelTitleUI BuildLevelTitle(SceneObject root, TopRowLayout top)
    {
        var banner = Widget.Add<Panel>(TopMiddle(root, "LevelTitleArea", top), "LevelTitle", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(700, 64));
            p.Color = Dim;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        top.Banners.Add(banner);
        var title = banner.Owner.AddComponent<LevelTitleUI>();
        title.Title = Widget.Add<TextLabel>(banner.Owner, "Text", t => { t.FontSize = 38; t.Color = Accent; });
        banner.Owner.SwitchOff();
        return title;
    }

    /// <summary>
    /// The tutorial card along the foot of the screen: the follow camera keeps the player's harvester at the
    /// centre, and the card must never hide it. Nothing dims the view behind it for the same reason.
    /// </summary>
    private static SceneObject BuildTutorial(SceneObject root, InGameUI hud, out SceneObject card)
    {
        var cover = Widget.Add<Panel>(root, "TutorialPanel", p => { p.Stretch(); p.Color = Color4.Clear; });
        // Its start button takes the keys; the pause and settings buttons over it stay within the pointer's reach.
        cover.Owner.AddComponent<FocusGroup>(g => g.Modal = false);
        var panel = Widget.Add<Panel>(cover.Owner, "Card", p =>
        {
            CardStyle(p, Accent, width: 1060);
            p.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1060, TutorialHeight));
        });
        card = panel.Owner;
        TranslatedText.Bind(CardLine(card, "Title", "", 0.16f, 38, Accent), "Tutorial.Title");
        TranslatedText.Bind(CardLine(card, "Steer", "", 0.55f, 22, Cream), "Tutorial.Steer");
        TranslatedText.Bind(CardLine(card, "Mow", "", 0.70f, 22, Cream), "Tutorial.Mow");
        TranslatedText.Bind(CardLine(card, "Tub", "", 0.85f, 22, Cream), "Tutorial.Tub");
        var start = Widget.Add<Button>(card, "StartBtn", b =>
        {
            b.PlaceAt(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(250, 90));
            StyleButton(b, "", Go, 40);
        });
        TranslatedText.Bind(start, "Tutorial.Start");
        start.AddClickHandler(hud.OnStartBtnPressed);
        hud.StartButton = start;
        cover.Owner.SwitchOff();
        return cover.Owner;
    }

    private const float TutorialHeight = 250f;

    /// <summary>A line of the tutorial card, in the part left of its start button.</summary>
    private static TextLabel CardLine(SceneObject card, string name, string text, float y, float size, Color4 color)
    {
        var label = Text(card, name, text, y, size, color);
        label.Size = new Vector2(-340, size * 1.4f);
        label.Offset = new Vector2(-140, 0);
        return label;
    }

    /// <summary>"You are BLUE" with the colour's mark: on a banner over the begin view and on the tutorial card.</summary>
    private static void BuildPlayerColor(SceneObject root, SceneObject card, TopRowLayout top)
    {
        // The component stays on while its banner comes and goes.
        var holder = TopMiddle(root, "PlayerColor", top);
        var banner = Widget.Add<Panel>(holder, "Banner", p =>
        {
            p.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, 158), new Vector2(440, 60));
            p.Color = Card;
            p.Roundness = 1f;
            p.BlocksPointer = false;
        });
        top.Banners.Add(banner);
        var ui = holder.AddComponent<PlayerColorUI>();
        ui.Banner = banner.Owner;
        ui.BannerMark = ColorMark(banner.Owner, new Vector2(0.5f, 0.5f), new Vector2(-150, 0), 34);
        // Right of the mark, so no language's words run into it.
        ui.BannerText = Widget.Add<TextLabel>(banner.Owner, "Text", t => { t.Stretch(left: 96, right: 16); t.FontSize = 36; });
        var line = CardLine(card, "YourColor", "", 0.36f, 30, Cream);
        // The card's line starts just right of its mark and reads on from there, however long it is.
        line.Alignment = TextAlignment.Left;
        line.Size = new Vector2(-570, line.Size.Y);
        line.Offset = new Vector2(-25, 0);
        ui.CardText = line;
        ui.CardMark = ColorMark(card, new Vector2(0.5f, 0.36f), new Vector2(-295, 0), 30);
        banner.Owner.SwitchOff();
    }

    private static MarkIcon ColorMark(SceneObject parent, Vector2 anchor, Vector2 offset, float size) =>
        Widget.Add<MarkIcon>(parent, "Mark", m =>
        {
            m.PlaceAt(anchor, offset, new Vector2(size, size));
            m.Origin = new Vector2(0.5f, 0.5f);
            m.OutlineColor = Color4.White;
            m.OutlineWidth = 2f;
        });

    private static ResultUI BuildResult(SceneObject root)
    {
        var dim = Widget.Add<Panel>(root, "ResultPanel", p => { p.Stretch(); p.Color = Dim; });
        var result = dim.Owner.AddComponent<ResultUI>();
        // It opens mid-race, often while the player is still tapping the arrows to steer.
        dim.Owner.AddComponent<FocusGroup>(g =>
        {
            g.OnBack = result.OnMenuBtnPressed;
            g.ArrowsWaitSeconds = ResultArrowsWait;
        });

        var win = Widget.Add<Panel>(dim.Owner, "WinPanel", p => CardStyle(p, Accent, height: ResultHeight));
        Words(win.Owner, "Title", "Result.LevelComplete", 0.10f, 44, Accent);
        result.StarIcons = [.. Enumerable.Range(0, 3).Select(i => Widget.Add<MarkIcon>(win.Owner, "Star" + (i + 1), m =>
        {
            m.PlaceAt(new Vector2(0.5f, 0.24f), new Vector2((i - 1) * 64, 0), new Vector2(52, 52));
            m.Origin = new Vector2(0.5f, 0.5f);
            m.Shape = MarkShape.Star;
            m.Color = ResultUI.StarUnlit;
            m.OutlineColor = Cream;
            m.OutlineWidth = 1.5f;
        }))];
        result.TimeText = Text(win.Owner, "TimeText", "", 0.38f, 36, Color4.White);
        result.BestText = Text(win.Owner, "BestText", "", 0.48f, 26, Accent);
        result.BalesText = Text(win.Owner, "BalesText", "", 0.57f, 24, Cream);
        var caption = Words(win.Owner, "ScoreCaption", "Result.Score", 0.66f, 24, Cream);
        caption.Alignment = TextAlignment.Right;
        caption.Size = new Vector2(-300, caption.Size.Y);
        caption.Offset = new Vector2(-150, 0);
        result.scoreText = Text(win.Owner, "ScoreText", "0", 0.66f, 30, Color4.White);
        result.scoreText.Alignment = TextAlignment.Left;
        result.scoreText.Size = new Vector2(-300, result.scoreText.Size.Y);
        result.scoreText.Offset = new Vector2(150, 0);
        result.ContinueButton = CardButton(win.Owner, "ContinueBtn", "Result.Continue", Go, 32, result.OnContinueBtnPressed);
        MenuButton(win.Owner, "WinMenuBtn", result.OnMenuBtnPressed);
        result.winPanel = win.Owner;

        var fail = Widget.Add<Panel>(dim.Owner, "FailPanel", p => CardStyle(p, Warn, height: ResultHeight));
        Words(fail.Owner, "Title", "Result.LevelFailed", 0.12f, 44, Warn);
        result.FailReasonText = Text(fail.Owner, "Reason", "", 0.30f, 28, Cream);
        result.FailBalesText = Text(fail.Owner, "BalesText", "", 0.45f, 24, Cream);
        result.FailBestText = Text(fail.Owner, "BestText", "", 0.56f, 24, Accent);
        result.RetryButton = CardButton(fail.Owner, "RetryBtn", "Result.Retry", Accent, 32, result.OnRetryBtnPressed);
        MenuButton(fail.Owner, "FailMenuBtn", result.OnMenuBtnPressed);
        result.failPanel = fail.Owner;

        dim.Owner.SwitchOff();
        return result;
    }

    private const float ResultHeight = 440f;

    /// <summary>How long the result panel's arrows wait after it opens.</summary>
    internal const float ResultArrowsWait = 0.6f;

    /// <summary>The flash over the whole view when the player crashes; it lets every press through.</summary>
    private static void BuildCrashFlash(SceneObject root)
    {
        var flash = Widget.Add<Panel>(root, "CrashFlash", p =>
        {
            p.Stretch();
            p.Color = Color4.Clear;
            p.BlocksPointer = false;
        });
        flash.Owner.AddComponent<ScreenFlash>(f => f.Panel = flash);
        flash.Owner.SwitchOff();
    }

    /// <summary>The loading screen, switched off, over everything built before it under <paramref name="root"/>; the menu has one too.</summary>
    internal static LoadingPageUI BuildLoading(SceneObject root)
    {
        var screen = Widget.Add<Panel>(root, "LoadingPanel", p => { p.Stretch(); p.Color = new Color4(0.07f, 0.10f, 0.07f, 1f); });
        var loading = screen.Owner.AddComponent<LoadingPageUI>();
        // While it loads nothing under it answers, the back key included.
        screen.Owner.AddComponent<FocusGroup>();
        Text(screen.Owner, "Title", "HarvestRace", 0.36f, 64, Accent);
        loading.caption = Text(screen.Owner, "Caption", "", 0.47f, 36, Cream);
        Words(screen.Owner, "Loading", "Loading.Loading", 0.55f, 26, Cream);
        loading.loadingBar = Widget.Add<ProgressBar>(screen.Owner, "LoadingBar", b =>
        {
            b.PlaceAt(new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(600, 26));
            b.FillColor = Accent;
            b.BackColor = new Color4(1f, 1f, 1f, 0.15f);
        });
        screen.Owner.SwitchOff();
        return loading;
    }

    /// <summary>The width the level badge, the pause and the settings buttons take at the top corners, with a gap.</summary>
    private const float CornerColumn = 180f;

    /// <summary>The wayfinding arrows' margin to the top, under the standing strip.</summary>
    private const float ArrowsTop = 70f;

    /// <summary>
    /// The screen between the top corners' buttons, or under them where <paramref name="top"/> says the stack does
    /// not fit there: a banner placed in it shrinks to fit at a large UI scale instead of running under them.
    /// </summary>
    private static SceneObject TopMiddle(SceneObject root, string name, TopRowLayout top)
    {
        var area = Widget.Add<Widget>(root, name, w => w.Stretch(left: CornerColumn, right: CornerColumn));
        top.Areas.Add(area);
        return area.Owner;
    }

    /// <summary>A card in the middle of the screen, outlined in <paramref name="outline"/>: the look of every panel that asks or tells.</summary>
    internal static void CardStyle(Panel p, Color4 outline, float width = 560, float height = 380, float roundness = 0.12f)
    {
        p.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        p.Color = Card;
        p.Roundness = roundness;
        p.OutlineColor = outline;
        p.OutlineWidth = 3;
    }

    internal static void StyleButton(Button b, string label, Color4 color, float size)
    {
        b.Label = label;
        b.LabelSize = size;
        b.Color = color;
        b.PressedColor = color.Scaled(0.8f);
        b.LabelColor = InkColor;
        b.Roundness = 0.5f;
    }

    /// <summary>The way on of a card, right of the middle of its bottom edge; its first button, so the first focused.</summary>
    private static Button CardButton(SceneObject card, string name, string labelKey, Color4 color, float size, Action onClick)
    {
        var button = Widget.Add<Button>(card, name, b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(80, -30), new Vector2(260, 70));
            StyleButton(b, "", color, size);
        });
        TranslatedText.Bind(button, labelKey);
        button.AddClickHandler(onClick);
        return button;
    }

    /// <summary>A result card's way out to the menu, left of its main button.</summary>
    private static void MenuButton(SceneObject card, string name, Action onClick)
    {
        var button = Widget.Add<Button>(card, name, b =>
        {
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(-160, -30), new Vector2(180, 70));
            StyleButton(b, "", Cream, 28);
        });
        TranslatedText.Bind(button, "Result.Menu");
        button.AddClickHandler(onClick);
    }

    /// <summary>A centred line of the text of <paramref name="key"/>, in the language shown, at a fraction of its parent's height.</summary>
    internal static TextLabel Words(SceneObject parent, string name, string key, float y, float size, Color4 color) =>
        TranslatedText.Bind(Text(parent, name, "", y, size, color), key);

    /// <summary>A centred line of text at a fraction of its parent's height.</summary>
    internal static TextLabel Text(SceneObject parent, string name, string text, float y, float size, Color4 color) =>
        Widget.Add<TextLabel>(parent, name, t =>
        {
            t.AnchorFrom = new Vector2(0f, y);
            t.AnchorTo = new Vector2(1f, y);
            t.Origin = new Vector2(0.5f, 0.5f);
            t.Size = new Vector2(-40, size * 1.4f);
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
        });
}
