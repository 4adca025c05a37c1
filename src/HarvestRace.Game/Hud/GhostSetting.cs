using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Hud;

/// <summary>Whether a race shows the level's best run as a ghost, kept with the other settings.</summary>
public static class GhostSetting
{
    /// <summary>The stored preference: 1 shows the ghost, 0 hides it; never stored shows it.</summary>
    public const string Key = "ShowGhost";

    public static bool IsShown
    {
        get => !GameShell.HasRun || GameShell.RunEngine.Preferences.GetInt(Key, 1) != 0;
        set
        {
            if (GameShell.HasRun) GameShell.RunEngine.Preferences.SetInt(Key, value ? 1 : 0);
        }
    }
}
