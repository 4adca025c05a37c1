using System.Collections;
using System.Globalization;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Sound;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;

namespace HarvestRace.Game.Shell;

/// <summary>
/// Lives for the whole run: the progress record, the audio manager, whether a level is being played,
/// delayed actions for the rest of the game, scene loading and the back key.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string AudioManagerTemplateName = "AudioManager";
    public const string MenuScene = "Menu";
    public const string GameScene = "GameScene";

    // Nothing raises it yet; while it is up the back key would do nothing.
#pragma warning disable CS0649
    private bool isLoadingScene;
#pragma warning restore CS0649

    public bool GameplayStarted { get; private set; }

    private bool _raceStopped;

    /// <summary>
    /// Whether the last race was stopped (its result decided, or left for a restart or the menu) and no other has
    /// begun: then nothing may move, mow, unload, grow back or come back from a crash.
    /// </summary>
    public static bool RaceStopped => Existing?._raceStopped == true;

    public PlayerData PlayerData { get; private set; } = null!;

    public AudioManager? audioManager { get; private set; }

    /// <summary>Best times and stars, loaded at creation from their own file beside the save.</summary>
    public LevelRecords Records { get; private set; } = new();

    /// <summary>A level number picked on the menu's level select; the next game scene opens on it once.</summary>
    public int? ChosenLevel { get; set; }

    /// <summary>Game seconds since gameplay last began; pauses stop game time, so they do not count.</summary>
    public double RaceSeconds => Engine.Clock.Time - _raceStartedAt;

    /// <summary>The trolley hint has been shown in this run.</summary>
    public bool TrolleyHintGiven { get; set; }

    private RecordsFile? _recordsFile;
    private double _raceStartedAt;

    /// <summary>The player's keys, read from the preferences when the manager is made.</summary>
    public KeyBindings KeyBindings { get; private set; } = null!;

    protected override void OnCreate()
    {
        Log.OutputEnabled = false;
        Engine.ScreenSleepTimeout = -1;
        PlayerData = SaveSystem.LoadPlayerData();
        KeyBindings = new KeyBindings(Engine);
        if (audioManager is null) CreateAudioManager();
        _recordsFile = new RecordsFile(Engine.DataFolder.Path, Log);
        Records = _recordsFile.Load();
    }

    private void CreateAudioManager()
    {
        var template = Engine.Templates.Find(AudioManagerTemplateName);
        var copy = template is null ? null : Engine.Spawn(template);
        var manager = copy?.Get<AudioManager>();
        if (manager is null)
        {
            copy?.Destroy();
            Log.Error("GameManager -- ENABLE TO LOAD AUDIOMANAGER");
            return;
        }
        audioManager = manager;
        copy!.Name = "AudioManager";
    }

    public void BeginGamePlay()
    {
        SendEvent("GameManager -- Game Begin");
        GameplayStarted = true;
        _raceStartedAt = Engine.Clock.Time;
        _raceStopped = false;
    }

    public void StopGamePlay()
    {
        SendEvent("GameManager -- Game Stopped");
        GameplayStarted = false;
        _raceStopped = true;
        StopAllRoutines();
    }

    public void SaveLevelProgress()
    {
        PlayerData.unlockedLevel++;
        SaveSystem.SavePlayerData(PlayerData);
    }

    public void SaveLevelProgress(int level)
    {
        PlayerData.unlockedLevel = level;
        SaveSystem.SavePlayerData(PlayerData);
    }

    /// <summary>Counts a win in the records and writes their file at once.</summary>
    public RecordChange SaveWin(int level, double seconds, int stars)
    {
        var change = Records.AddWin(level, seconds, stars);
        _recordsFile?.Save(Records);
        return change;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="wait"/> seconds of game time, unless gameplay stops first.</summary>
    public void WaitAndExecute(float wait, Action? action) => StartRoutine(DelayedAction(wait, action));

    public void LoadMenuScene()
    {
        SendEvent("GameManager -- LoadMenuScene");
        StartRoutine(LoadScene(MenuScene, null));
    }

    public void LoadGameScene()
    {
        SendEvent("GameManager -- LoadGameScene");
        StartRoutine(LoadScene(GameScene, null));
    }

    /// <summary>
    /// Whether the back key may lead to a quit now. Escape itself is the UI's back key: it goes back one panel at a
    /// time, and on the menu it asks before it comes here.
    /// </summary>
    public bool TakesBackKey => !isLoadingScene;

    /// <summary>Reports the quit, then quits the app.</summary>
    public void QuitApplication() => QuitApplication(Engine);

    /// <summary>
    /// The game's one way out, whatever asks for it (the back key, a closed window, a stop signal): the quit
    /// event, then the engine's quit, which flushes the analytics queues within their bounded wait.
    /// </summary>
    public static void QuitApplication(Engine engine)
    {
        if (engine.IsQuitting) return;
        SendEvent("GameManager -- Application Quit");
        engine.Quit();
    }

    private static IEnumerator DelayedAction(float wait, Action? action)
    {
        yield return Wait.Seconds(wait);
        action?.Invoke();
    }

    private IEnumerator LoadScene(string sceneName, Action? onLevelLoad)
    {
        var load = Engine.Scenes.LoadAsync(sceneName);
        load.AllowActivation = false;
        Log.Info("Level loaded :" + load.Progress.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            if (load.IsDone)
            {
                onLevelLoad?.Invoke();
                yield break;
            }
            if (load.Progress >= 0.9f)
            {
                load.AllowActivation = true;
                Log.Info("Level loaded" + sceneName);
                yield return Wait.RealSeconds(1f);
                yield return Wait.NextFrame;
            }
            else
            {
                yield return Wait.NextFrame;
            }
        }
    }

    private static void SendEvent(string page)
    {
        var analytics = AnalyticsHandler_Vantrel.Instance;
        if (IsAlive(analytics)) analytics!.LogEvent(page);
    }
}
