using System.Numerics;
using HarvestRace.Game.Languages;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

public static partial class HudTemplate
{
    private static readonly Color4 PauseDim = new(0f, 0f, 0f, 0.25f);

    /// <summary>Room between the pause card and the screen's left edge, reference pixels.</summary>
    internal const float PauseCardMargin = 40f;

    /// <summary>
    /// The pause button (top left, under the level badge) and the pause panel: a lightly dimmed screen with a card
    /// of six buttons at its left, clear of the player's harvester at the middle of the view. Built before the
    /// settings, so the settings open over it.
    /// </summary>
    private static PauseUI BuildPause(SceneObject root, InGameUI hud)
    {
        var holder = new SceneObject(root.Engine, "Pause", root);
        var pause = holder.AddComponent<PauseUI>(p => p.Hud = hud);

        var button = Widget.Add<Button>(root, "PauseBtn", b =>
        {
            b.PlaceAt(Vector2.Zero, new Vector2(20, 76), new Vector2(150, 52));
            StyleButton(b, "", Cream, 24);
        });
        TranslatedText.Bind(button, "Hud.Pause");
        button.AddClickHandler(pause.OnPauseBtnPressed);
        button.Owner.SwitchOff();
        pause.PauseButton = button.Owner;

        var dim = Widget.Add<Panel>(root, "PausePanel", p => { p.Stretch(); p.Color = PauseDim; });
        dim.Owner.AddComponent<FocusGroup>(g => g.OnBack = pause.Resume);
        var card = Widget.Add<Panel>(dim.Owner, "Card", p =>
        {
            CardStyle(p, Accent, width: 440);
            p.PlaceAt(new Vector2(0f, 0.5f), new Vector2(PauseCardMargin, 24), new Vector2(440, 570));
        });
        Words(card.Owner, "Title", "Pause.Title", 0.09f, 44, Accent);
        (string Name, string LabelKey, Color4 Color, Action OnClick)[] buttons =
        [
            ("ResumeBtn", "Pause.Resume", Go, pause.OnResumeBtnPressed),
            ("RestartBtn", "Pause.RestartLevel", Cream, pause.OnRestartBtnPressed),
            ("PauseSettingsBtn", "Pause.Settings", Cream, pause.OnSettingsBtnPressed),
            ("ReportProblemBtn", "Pause.ReportProblem", Cream, pause.OnReportProblemBtnPressed),
            ("QuitToMenuBtn", "Pause.QuitToMenu", Cream, pause.OnQuitToMenuBtnPressed),
            ("QuitGameBtn", "Pause.QuitGame", Warn, pause.OnQuitGameBtnPressed),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, color, onClick) = buttons[i];
            var top = 96 + i * 76;
            var b = Widget.Add<Button>(card.Owner, name, b =>
            {
                b.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(340, 62));
                StyleButton(b, "", color, 28);
            });
            TranslatedText.Bind(b, label);
            b.AddClickHandler(onClick);
        }
        dim.Owner.SwitchOff();
        pause.Panel = dim.Owner;
        // Over the panel it is asked from.
        pause.Notice = BugReportNotice.Build(root);
        return pause;
    }
}
