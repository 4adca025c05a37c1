using HarvestRace.Game.Analytics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.Game.Sound.Synthesis;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Shell;

/// <summary>What the program decided before the game starts.</summary>
public sealed record BootSettings
{
    public int Seed { get; init; }

    /// <summary>The persistent data folder; the program decides whether it is the player's.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>
    /// Adds whatever takes the player's seat (the program's autoplay bot) to the new engine and returns it; it must
    /// keep itself across scene loads. None leaves the harvester to the player.
    /// </summary>
    public Func<Engine, Component>? PlayerDriver { get; init; }

    /// <summary>No window: a driver goes straight to the race instead of through the menu.</summary>
    public bool Headless { get; init; }

    public IAudioBackend? Audio { get; init; }

    /// <summary>The run's log, for a caller that listens from before the start; a new one when none.</summary>
    public Log? Log { get; init; }

    /// <summary>A developer runs the game (the log switch): developer keys work without the overlay.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The levels to play; none means the shipped ones. Files it refused are reported, the others play.</summary>
    public LevelSet? Levels { get; init; }

    /// <summary>The language the system asks for: shown until the player chooses one in Settings.</summary>
    public Language SystemLanguage { get; init; } = Language.English;

    /// <summary>
    /// A replay to play instead of input: the run starts as the recorded one did (its seed and kind of start, its data
    /// folder's files written into this one, which must be a fresh folder) and is fed its frames.
    /// </summary>
    public Replay? Playback { get; init; }

    /// <summary>Records the run (<see cref="GameSession.Recorder"/>); nothing is written unless <see cref="KeepsReplays"/>.</summary>
    public bool RecordsRun { get; init; } = true;

    /// <summary>Keeps the last race's and each level's best replay in the data folder (for a recorded run).</summary>
    public bool KeepsReplays { get; init; } = true;

    /// <summary>Races the level's best run as a ghost (when the setting is on); by default where someone sees it, not headless.</summary>
    public bool? RacesGhost { get; init; }

    /// <summary>What only the program knows for a bug report (its version, the window's graphics, its log files).</summary>
    public IBugReportSource? BugReportSource { get; init; }
}

/// <summary>
/// A started game: the engine, the observer of level results, the player's driver, if any, and the messages of the
/// level files that were refused while the others play.
/// </summary>
public sealed record GameSession(Engine Engine, LevelResultWatcher Results, Component? Driver, IReadOnlyList<string> RefusedLevels)
{
    /// <summary>What records the run (none while a replay plays).</summary>
    public ReplayRecorder? Recorder { get; init; }

    /// <summary>What feeds a replay to the run, when one plays.</summary>
    public ReplayPlayer? Player { get; init; }
}

/// <summary>The start-up sequence shared by the window, headless runs and end-to-end tests.</summary>
public static class GameBoot
{
    public const string MenuScene = GameManager.MenuScene;
    public const string GameScene = GameManager.GameScene;

    /// <summary>The files the game keeps in its data folder; nothing from outside may write over them.</summary>
    public static readonly string[] DataFiles =
    [
        SaveSystem.FileName, Preferences.FileName, AnalyticsSettings.SocialFileName, AnalyticsSettings.DesignFileName,
        DataFolderLock.FileName, RecordsFile.FileName,
    ];

    /// <summary>
    /// Whether a file of this name in the data folder is the game's: one of <see cref="DataFiles"/>, a copy the
    /// game keeps of one (".bad", ".bad-2", ".prev", ".ack") or one of their temporary files.
    /// </summary>
    public static bool IsDataFileName(string name) =>
        DataFiles.Any(own => name == own || name.StartsWith(own + ".", StringComparison.Ordinal) || name.StartsWith("." + own + ".", StringComparison.Ordinal));

    /// <summary>
    /// Creates the engine with the seed and the data folder, starts the run on this thread, installs the shell
    /// and the analytics object, registers the scenes, runs the dispatcher once (the analytics client finishes its
    /// start-up there, before any game event) and opens the first scene. Returns the session, or null with
    /// <paramref name="errors"/> filled when the data folder or the level set is unusable.
    /// </summary>
    public static GameSession? Start(BootSettings settings, out IReadOnlyList<string> errors)
    {
        var log = settings.Log ?? new Log();
        var playback = settings.Playback;
        if (playback is not null)
        {
            settings = settings with
            {
                Seed = playback.Seed,
                Headless = playback.Boot.Headless,
                DeveloperMode = playback.Boot.DeveloperMode,
                PlayerDriver = null,
            };
            ReplayBootFiles.WriteInto(settings.DataDirectory, playback);
        }
        var bootFiles = playback is null && settings.RecordsRun ? ReplayBootFiles.ReadFrom(settings.DataDirectory, log) : null;
        var engine = new Engine(settings.DataDirectory, settings.Seed, settings.Audio, log);
        try
        {
            engine.DataFolder.Ensure();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors = [$"data folder '{engine.DataFolder.Path}': cannot be created ({e.Message})"];
            log.Error("GameBoot -- " + errors[0]);
            return null;
        }
        // Headless runs have no sound device, so they skip the synthesis and keep the silent clips.
        var clips = settings.Headless ? null : SoundSynth.StartAll(log);

        var levels = settings.Levels ?? LevelLoader.LoadShipped();
        if (!levels.IsPlayable)
        {
            errors = [.. levels.Errors, "levels: (set): no level to play"];
            foreach (var e in errors) log.Error("GameBoot -- " + e);
            return null;
        }
        foreach (var e in levels.Errors) log.Error("GameBoot -- level refused: " + e);

        engine.Debug.DeveloperMode = settings.DeveloperMode;
        LanguageSetting.SystemChoice = settings.SystemLanguage;
        GameShell.Install(engine, clips);
        UiScaleSetting.Apply(engine);
        // A bot racing headless has no one to feel a crash; its reports keep the race's own frame counts.
        CrashFeedback.SlowsTime = playback?.Boot.SlowsTime ?? !(settings.Headless && settings.PlayerDriver is not null);
        var analytics = AnalyticsSetup.Create(engine).Get<AnalyticsHandler_Vantrel>()!;
        analytics.AsksBeforeSharing = !settings.Headless;
        GameScenes.Register(engine, levels.Levels);
        var watcher = new SceneObject(engine, "LevelResultWatcher").AddComponent<LevelResultWatcher>(w => w.Seed = settings.Seed);
        watcher.Owner.KeepAcrossSceneLoads();
        var reporter = new SceneObject(engine, "BugReporter").AddComponent<BugReporter>(r => r.Source = settings.BugReportSource);
        reporter.Owner.KeepAcrossSceneLoads();
        var driver = settings.PlayerDriver?.Invoke(engine);
        var straightToRace = playback?.Boot.StraightToRace ?? (driver is not null && settings.Headless);
        var recorder = bootFiles is null ? null : Record(engine, watcher, settings, straightToRace, bootFiles);
        var player = playback is null ? null : new ReplayPlayer(playback);
        if (playback is null && (settings.RacesGhost ?? !settings.Headless))
            new SceneObject(engine, "Ghosts").AddComponent<GhostRacer>().Owner.KeepAcrossSceneLoads();
        if (player is not null) engine.Tape = player;
        engine.Dispatcher.RunPending();
        engine.Scenes.Load(straightToRace ? GameScene : MenuScene);
        errors = [];
        return new GameSession(engine, watcher, driver, levels.Errors) { Recorder = recorder, Player = player };
    }

    private static ReplayRecorder Record(Engine engine, LevelResultWatcher watcher, BootSettings settings, bool straightToRace, IReadOnlyList<ReplayBootFile> files)
    {
        var boot = new ReplayBoot(settings.Headless, straightToRace, CrashFeedback.SlowsTime, settings.DeveloperMode);
        var recorder = new ReplayRecorder(GameVersion.Build, settings.Seed, boot, files);
        recorder.BecameFull += () => engine.Log.Warning("ReplayKeeper -- this run is too long to record: its replays are no longer kept");
        engine.Tape = recorder;
        if (!settings.KeepsReplays) return recorder;
        var keeper = new SceneObject(engine, "Replays").AddComponent<ReplayKeeper>(k => k.Recorder = recorder);
        keeper.Owner.KeepAcrossSceneLoads();
        keeper.Watch(watcher);
        return recorder;
    }
}
