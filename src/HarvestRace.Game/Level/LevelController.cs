using System.Collections;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.Game.Level;

/// <summary>
/// Decides which level is played, starts it, reacts when it ends and moves on or restarts it.
/// Its static members outlive the scene and are the system's way to the running level.
/// </summary>
public sealed class LevelController : Component
{
    public InGameUI? gameHUD;
    public LevelEngine[] levelEngines = [];
    public CinematicCameraController? cineCamController;
    public int debugLevelIndex = -1;

    // The class-wide members are per thread: each thread that drives a run has its own (see GameShell).
    [ThreadStatic] private static LevelController? instance;
    [ThreadStatic] private static LevelEngine? currentLevelEngine;
    private bool loadingComplete;

    public static LevelEngine? CurrentLevelEngine
    {
        get => currentLevelEngine;
        set => currentLevelEngine = value;
    }

    [ThreadStatic] public static int currentLevelIndex;

    /// <summary>Raised with true when the player's trolley fills a tub, with false on a loss.</summary>
    [ThreadStatic] public static Action<bool>? levelCompletionEvent;

    [ThreadStatic] public static Action? levelRestartedEvent;

    /// <summary>How the last race of this run ended; null until one has.</summary>
    [ThreadStatic] public static RaceSummary? LastRace;

    // The level was picked on the level select, or reached by continue from such a level.
    private bool _pickedByPlayer;

    public static InGameUI? InGameHUD => instance?.gameHUD;

    private int LevelCount => levelEngines?.Length ?? 0;

    protected override void OnCreate() => instance = this;

    internal static void ResetForNewRun()
    {
        instance = null;
        currentLevelEngine = null;
        currentLevelIndex = 0;
        levelCompletionEvent = null;
        levelRestartedEvent = null;
        LastRace = null;
    }

    protected override void OnActivated() => levelCompletionEvent += OnLevelCompletion;

    protected override void OnDeactivated() => levelCompletionEvent -= OnLevelCompletion;

    protected override void OnFirstFrame()
    {
        var gameManager = GameManager.Instance;
        var unlockedLevel = gameManager?.PlayerData?.unlockedLevel ?? 1;
        currentLevelIndex = unlockedLevel >= 1 ? unlockedLevel - 1 : 0;

        if (debugLevelIndex >= 0 && debugLevelIndex < LevelCount)
        {
            currentLevelIndex = debugLevelIndex;
            gameManager?.SaveLevelProgress(debugLevelIndex + 1);
        }
        else if (currentLevelIndex >= LevelCount && LevelCount > 0)
        {
            // Progress saved by a build with more levels: play the last one; the save is left as it is.
            Log.Warning($"LevelController -- unlockedLevel {unlockedLevel} is beyond the {LevelCount} levels; playing the last level");
            currentLevelIndex = LevelCount - 1;
        }
        TakeChosenLevel(gameManager);

        gameManager?.audioManager?.PlayMusic(SoundNames.Bg);
        LoadLevel();
    }

    /// <summary>A level picked on the menu's level select opens instead of the saved one; the save is left as it is.</summary>
    private void TakeChosenLevel(GameManager? gameManager)
    {
        if (gameManager?.ChosenLevel is not { } chosen) return;
        gameManager.ChosenLevel = null;
        if (chosen < 1 || chosen > LevelCount) return;
        currentLevelIndex = chosen - 1;
        _pickedByPlayer = true;
    }

    public void SetLevel(int levelIndex)
    {
        if (levelEngines is not { Length: > 0 } || levelIndex >= levelEngines.Length) return;
        for (var i = 0; i < levelEngines.Length; i++)
        {
            var engine = levelEngines[i];
            // A missing entry still becomes current, so a stale engine of another level is never set up.
            if (i == levelIndex) CurrentLevelEngine = engine;
            engine?.Owner.Switch(i == levelIndex);
        }
    }

    private void LoadLevel()
    {
        loadingComplete = false;
        var analytics = AnalyticsHandler_Vantrel.Instance;
        if (IsAlive(analytics)) analytics!.LogEvent("LevelController -- Level:" + (currentLevelIndex + 1));

        SetLevel(currentLevelIndex);
        if (IsAlive(CurrentLevelEngine))
        {
            CurrentLevelEngine!.InitLevel();
            gameHUD?.LevelTitle?.Show(currentLevelIndex + 1, CurrentLevelEngine.LevelName);
            if (cineCamController is not null) cineCamController.LevelBegningCinemation(currentLevelIndex, OnBeginCinematicEnded);
            else OnBeginCinematicEnded();
        }
        else
        {
            Log.Error($"LevelController -- LoadLevel -- no level engine for level {currentLevelIndex + 1}");
        }
        loadingComplete = true;
    }

    private void OnBeginCinematicEnded() => gameHUD?.Init();

    private void RestartCurrentLevel()
    {
        loadingComplete = false;
        CurrentLevelEngine?.RestartLevel();
        InGameHUD?.ResetHUD();
        GameManager.Instance?.audioManager?.PlayMusic(SoundNames.Bg);
        loadingComplete = true;
    }

    private void OnLevelCompletion(bool success)
    {
        var gameManager = GameManager.Instance;
        if (gameManager is null || !gameManager.GameplayStarted) return;

        var seconds = gameManager.RaceSeconds;
        gameManager.StopGamePlay();
        CurrentLevelEngine?.StopAllVehicles();
        LastRace = Summarise(gameManager, success, seconds);
        gameManager.audioManager?.PlaySound(success ? SoundNames.WinSting : SoundNames.LoseSting);

        // The waits below start after StopGamePlay, which cancels only what was pending before it.
        if (success)
        {
            if (currentLevelIndex + 1 < LevelCount && !ReplaysWonLevel(gameManager)) gameManager.SaveLevelProgress();
            cineCamController?.StartLevelCompleteCinemation(currentLevelIndex);
            CurrentLevelEngine?.AnimateLevelCompleteAnimation(() => gameManager.WaitAndExecute(2f, ShowWin));
        }
        else
        {
            // Now, while the tub that ended the level is the only full one; the panel shows 2 s later.
            gameHUD?.resultUI?.SetFailReason(CurrentLevelEngine?.DescribeLoss());
            gameManager.WaitAndExecute(2f, () => gameHUD?.DisplayResult(false));
        }
    }

    // Replaying a level behind the saved progress must not move the progress on past a level not yet won.
    private bool ReplaysWonLevel(GameManager gameManager) => _pickedByPlayer && currentLevelIndex + 1 < gameManager.PlayerData.unlockedLevel;

    /// <summary>The race's time, bales and stars; a win is counted in the records (and their file written) now.</summary>
    private RaceSummary Summarise(GameManager gameManager, bool success, double seconds)
    {
        var level = currentLevelIndex + 1;
        var bales = CurrentLevelEngine?.PlayerTubPiles ?? 0;
        if (!success)
            return new RaceSummary(level, false, seconds, bales, 0, gameManager.Records.Of(level)?.BestSeconds, false);
        var stars = StarRating.For(level, seconds);
        var change = gameManager.SaveWin(level, seconds, stars);
        return new RaceSummary(level, true, seconds, bales, stars, change.Record.BestSeconds, change.IsNewBest);
    }

    private void ShowWin()
    {
        cineCamController?.StopLevelCompleteCinemation(null);
        gameHUD?.DisplayResult(true);
    }

    /// <summary>The continue button: the next level, or back to the first after the last one.</summary>
    public static void LoadNextLevel()
    {
        if (instance is null || instance.IsDestroyed)
        {
            GameShell.RunEngine.Log.Warning("LevelController -- LoadNextLevel -- no level controller in the scene");
            return;
        }
        CurrentLevelEngine?.Owner.SwitchOff();
        if (currentLevelIndex + 1 < instance.LevelCount)
        {
            currentLevelIndex += 1;
            GameManager.Instance?.audioManager?.PlayMusic(SoundNames.Bg);
            instance.LoadLevel();
            return;
        }

        currentLevelIndex = 0;
        var gameManager = GameManager.Instance;
        gameManager?.SaveLevelProgress(1);
        instance.gameHUD?.LoadingProgress(LoadingPageUI.AskedProgress);
        instance.gameHUD?.loadingPanelVisibility(true);
        gameManager?.LoadGameScene();
    }

    /// <summary>The retry button: the same level again, playing at once.</summary>
    public static void RestartLevel()
    {
        levelRestartedEvent?.Invoke();
        if (instance is null || instance.IsDestroyed)
        {
            GameShell.RunEngine.Log.Warning("LevelController -- RestartLevel -- no level controller in the scene");
            return;
        }
        instance.RestartCurrentLevel();
    }

    // Kept for a loading screen between levels; nothing starts it in the normal flow.
    private IEnumerator ShowLoadingPage()
    {
        float progress = 0;
        gameHUD?.LoadingProgress(0);
        gameHUD?.loadingPanelVisibility(true);
        yield return Wait.Until(() =>
        {
            Log.Info("Before - Progress : " + progress);
            if (progress < 80)
            {
                progress += 10;
                Log.Info("After - Progress : " + progress);
            }
            gameHUD?.LoadingProgress(progress);
            return loadingComplete;
        });
        yield return Wait.RealSeconds(1f);
        gameHUD?.LoadingProgress(100);
        yield return Wait.RealSeconds(1f);
        gameHUD?.loadingPanelVisibility(false);
    }

    /// <summary>Shows the loading page until the level is ready.</summary>
    internal Routine StartLoadingPage() => StartRoutine(ShowLoadingPage());
}
