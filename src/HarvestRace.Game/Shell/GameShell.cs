using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>Start-up of the game shell on an engine: what must exist before the first scene asks for the game manager.</summary>
public static class GameShell
{
    /// <summary>
    /// Registers the "AudioManager" template (with <paramref name="clipFor"/>'s clips, silent ones when none)
    /// and clears what a previous run in this process left in the shell's class-wide state. Call it after
    /// setting the data folder and before the first scene loads; the game manager itself is created by its
    /// first use.
    /// </summary>
    public static void Install(Engine engine, Func<string, AudioClip>? clipFor = null)
    {
        ResetForNewRun();
        AudioManagerTemplate.Register(engine.Templates, clipFor);
    }

    /// <summary>Forgets the game manager and audio manager of an earlier run (another engine, or a test).</summary>
    internal static void ResetForNewRun()
    {
        Singleton<GameManager>.ResetForNewRun();
        AudioManager.ResetForNewRun();
        SaveSystem.ResetForNewRun();
    }
}
