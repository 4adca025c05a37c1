using HarvestRace.Game.Analytics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Sound;
using HarvestRace.World.Audio;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Shell;

/// <summary>Start-up of the game shell on an engine: what must exist before the first scene asks for the game manager.</summary>
public static class GameShell
{
    // The game's rules keep class-wide state (the level controller's members, the singletons); each thread that
    // drives a run keeps its own, so runs on other threads of the process never see it.
    [ThreadStatic] private static Engine? _runEngine;

    /// <summary>
    /// Registers the "AudioManager" template (with <paramref name="clipFor"/>'s clips, silent ones when none)
    /// and starts the run (<see cref="StartRun"/>). Call it before the first scene loads; the game manager
    /// itself is created by its first use.
    /// </summary>
    public static void Install(Engine engine, Func<string, AudioClip>? clipFor = null)
    {
        StartRun(engine);
        AudioManagerTemplate.Register(engine.Templates, clipFor);
    }

    /// <summary>
    /// Makes <paramref name="engine"/> the run this thread drives and clears what an earlier run left in the
    /// class-wide state of the game's rules. Every such member is reset here and nowhere else.
    /// </summary>
    public static void StartRun(Engine engine) => Reset(engine);

    /// <summary>Forgets the run of this thread (a test that is done with its engine).</summary>
    public static void EndRun() => Reset(null);

    /// <summary>The engine of the run this thread drives: where the game's class-wide services find the data folder and the log.</summary>
    internal static Engine RunEngine => _runEngine ?? throw new InvalidOperationException("No game run on this thread.");

    internal static bool HasRun => _runEngine is not null;

    private static void Reset(Engine? engine)
    {
        _runEngine = engine;
        if (engine is null) Texts.Current = Language.English;
        else LanguageSetting.Load(engine);
        PlayerNotices.Listen(engine?.Log);
        Singleton<GameManager>.ResetForNewRun();
        AudioManager.ResetForNewRun();
        SaveSystem.ResetForNewRun();
        LevelController.ResetForNewRun();
        CrashFeedback.ResetForNewRun();
        CinematicCameraController.ResetForNewRun();
        AnalyticsHandler_Vantrel.ResetForNewRun();
        FacebookAnalyticsHandler_Vantrel.ResetForNewRun();
        GameAnalytics_Handler_Vantrel.ResetForNewRun();
    }
}
