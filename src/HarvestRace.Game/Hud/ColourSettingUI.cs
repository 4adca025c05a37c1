using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The switch between the standard colours and the colour-blind-safe set, stored with the other settings. The
/// farm is painted when its scene is built, so a switch during a race builds the race again in the new
/// colours: the level starts over from its begin.
/// </summary>
public sealed class ColourSettingUI : Component
{
    public Button? Button { get; set; }

    /// <summary>Set on the race's switch; the menu's needs no rebuild, the race is built after it.</summary>
    public bool RebuildsRace { get; set; }

    public static string LabelFor(bool colourBlindSafe) => colourBlindSafe ? "Colours: Colour-blind" : "Colours: Standard";

    protected override void OnFirstFrame() => Refresh();

    public void OnColourBtnPressed()
    {
        var manager = GameManager.Instance;
        manager?.audioManager?.PlaySound("Tap");
        Palette.ColourBlindSafe = !Palette.ColourBlindSafe;
        Refresh();
        if (!RebuildsRace || manager is null) return;
        manager.StopGamePlay();
        // The rebuild is a load like any other: the player sees the loading screen, not a race that stands still.
        var hud = LevelController.InGameHUD;
        hud?.LoadingProgress(LoadingPageUI.AskedProgress);
        hud?.loadingPanelVisibility(true);
        manager.LoadGameScene();
    }

    private void Refresh()
    {
        if (Button is not null) Button.Label = LabelFor(Palette.ColourBlindSafe);
    }
}
