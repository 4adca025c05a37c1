using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Hud;

/// <summary>Whether the corner map of the farm shows in a race, kept with the other settings.</summary>
public static class MinimapSetting
{
    /// <summary>The stored preference: 1 shows the map, 0 hides it; never stored shows it.</summary>
    public const string Key = "ShowMinimap";

    /// <summary>The stored setting of the run; on when never stored or when nothing runs.</summary>
    public static bool IsShown
    {
        get => !GameShell.HasRun || GameShell.RunEngine.Preferences.GetInt(Key, 1) != 0;
        set
        {
            if (GameShell.HasRun) GameShell.RunEngine.Preferences.SetInt(Key, value ? 1 : 0);
        }
    }
}
