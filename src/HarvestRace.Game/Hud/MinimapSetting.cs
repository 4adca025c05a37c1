using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>The switch that shows or hides the corner map of the farm, kept with the other settings.</summary>
public sealed class MinimapSetting : Component
{
    /// <summary>The stored preference: 1 shows the map, 0 hides it; never stored shows it.</summary>
    public const string Key = "ShowMinimap";

    public Button? Button { get; set; }

    /// <summary>Whether the map shows: the stored setting of the run, on when never stored or when nothing runs.</summary>
    public static bool IsShown
    {
        get => !GameShell.HasRun || GameShell.RunEngine.Preferences.GetInt(Key, 1) != 0;
        set
        {
            if (GameShell.HasRun) GameShell.RunEngine.Preferences.SetInt(Key, value ? 1 : 0);
        }
    }

    public static string LabelFor(bool shown) => shown ? "Map: On" : "Map: Off";

    protected override void OnFirstFrame() => Refresh();

    public void OnMapBtnPressed()
    {
        GameManager.Instance?.audioManager?.PlaySound("Tap");
        IsShown = !IsShown;
        Refresh();
    }

    private void Refresh()
    {
        if (Button is not null) Button.Label = LabelFor(IsShown);
    }
}
