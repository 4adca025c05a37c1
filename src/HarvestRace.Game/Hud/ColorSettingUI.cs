using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The switch between the standard colours and the colour-blind-safe set, stored with the other settings. The
/// farm is painted when its scene is built, so in a race the switch asks first: the race is built again in the
/// new colours and the level starts over from its begin.
/// </summary>
public sealed class ColorSettingUI : Component
{
    public const string RestartQuestionKey = "Settings.ColorsQuestion";
    public const string RestartDetailKey = "Settings.ColorsDetail";

    public SettingSwitch? Switch { get; set; }

    /// <summary>Set in a race, where the change rebuilds it after this question; the menu's needs none, the race is built after it.</summary>
    public ConfirmQuestion? AskBeforeRebuild { get; set; }

    protected override void OnFirstFrame() => Refresh();

    public void OnColorBtnPressed()
    {
        var manager = GameManager.Instance;
        manager?.audioManager?.PlaySound("Tap");
        if (AskBeforeRebuild is { } question && manager is not null)
        {
            question.Ask(RestartQuestionKey, RestartDetailKey, () => SwitchAndRebuild(manager));
            return;
        }
        Palette.ColorBlindSafe = !Palette.ColorBlindSafe;
        Refresh();
    }

    private void SwitchAndRebuild(GameManager manager)
    {
        Palette.ColorBlindSafe = !Palette.ColorBlindSafe;
        Refresh();
        manager.StopGamePlay();
        // The rebuild is a load like any other: the player sees the loading screen, not a race that stands still.
        var hud = LevelController.InGameHUD;
        hud?.LoadingProgress(LoadingPageUI.AskedProgress);
        hud?.loadingPanelVisibility(true);
        manager.LoadGameScene();
    }

    private void Refresh() => Switch?.Show(Palette.ColorBlindSafe);
}
