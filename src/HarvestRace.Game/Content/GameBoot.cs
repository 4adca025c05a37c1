using HarvestRace.Game.Bot;
using HarvestRace.Game.Content.Levels;
using HarvestRace.Game.Content.Sounds;
using HarvestRace.World;

namespace HarvestRace.Game.Content;

/// <summary>What the program decided before the game starts.</summary>
public sealed record BootSettings
{
    public int Seed { get; init; }

    /// <summary>The persistent data folder; none keeps the default under the user's data directory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A bot plays the player's harvester and presses the HUD's buttons.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No window: autoplay goes straight to the race instead of through the menu.</summary>
    public bool Headless { get; init; }

    public IAudioBackend? Audio { get; init; }

    /// <summary>The levels to play; none means the shipped ones.</summary>
    public LevelSet? Levels { get; init; }
}

/// <summary>A started game: the engine and the observer of level results.</summary>
public sealed record GameSession(Engine Engine, LevelResultWatcher Results, AutoplayBot? Bot);

/// <summary>The start-up sequence shared by the window, headless runs and end-to-end tests.</summary>
public static class GameBoot
{
    public const string MenuScene = GameManager.MenuScene;
    public const string GameScene = GameManager.GameScene;

    /// <summary>The files the game keeps in its data folder; nothing from outside may write over them.</summary>
    public static readonly string[] DataFiles =
    [
        SaveSystem.FileName, SaveSystem.FileName + SaveSystem.BadFileSuffix,
        Preferences.FileName, Preferences.FileName + ".bad",
        AnalyticsSettings.SocialFileName, AnalyticsSettings.DesignFileName,
    ];

    /// <summary>
    /// Sets the data folder, creates the engine with the seed, installs the shell and the analytics object,
    /// registers the scenes, runs the dispatcher once (the analytics client finishes its start-up there, before
    /// any game event) and opens the first scene. Returns the session, or null with <paramref name="errors"/>
    /// filled when the level set is unusable.
    /// </summary>
    public static GameSession? Start(BootSettings settings, out IReadOnlyList<string> errors)
    {
        if (settings.DataDirectory is not null) DataFolder.Path = settings.DataDirectory;
        try
        {
            DataFolder.Ensure();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors = [$"data folder '{DataFolder.Path}': cannot be created ({e.Message})"];
            Log.Error("GameBoot -- " + errors[0]);
            return null;
        }
        Preferences.Reload();
        // Headless runs have no sound device, so they skip the synthesis and keep the silent clips.
        var clips = settings.Headless ? null : SoundSynth.StartAll();

        var levels = settings.Levels ?? LevelLoader.LoadShipped();
        if (!levels.IsPlayable)
        {
            errors = levels.Errors.Count > 0 ? levels.Errors : ["levels: (set): no level to play"];
            foreach (var e in errors) Log.Error("GameBoot -- " + e);
            return null;
        }

        var engine = new Engine(settings.Seed, settings.Audio);
        GameShell.Install(engine, clips);
        AnalyticsSetup.Create(engine);
        GameScenes.Register(engine, levels.Levels);
        var watcher = new SceneObject(engine, "LevelResultWatcher").AddComponent<LevelResultWatcher>(w => w.Seed = settings.Seed);
        watcher.Owner.KeepAcrossSceneLoads();
        AutoplayBot? bot = null;
        if (settings.Autoplay)
        {
            bot = new SceneObject(engine, "AutoplayBot").AddComponent<AutoplayBot>();
            bot.Owner.KeepAcrossSceneLoads();
        }
        engine.Dispatcher.RunPending();
        engine.Scenes.Load(settings.Autoplay && settings.Headless ? GameScene : MenuScene);
        errors = [];
        return new GameSession(engine, watcher, bot);
    }
}
