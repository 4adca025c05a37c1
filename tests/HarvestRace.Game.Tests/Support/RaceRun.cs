/*
 * Boots the game headless in a temporary folder and lets a test drive it, with a bot in the
 * player's seat or by clicks on the HUD. The constructor prepares the save, boots, and without a
 * bot loads the game scene itself; Start then waits for the tutorial and begins the race. The HUD,
 * level and save are reached through static members, so they answer for the run in progress, and
 * Dispose ends that run.
 */
using HarvestRace.Autoplay;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Support;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>The real game started the way the program starts it, headless, in a temporary data folder.</summary>
internal sealed class RaceRun : IDisposable
{
    private readonly Log _logged = new();
    private readonly LogCapture _log;

    public RaceRun(bool autoplay, LevelSet? levels = null, int seed = 1, int? savedLevel = null, DriverProfile? driver = null, bool ghost = false)
    {
        // Capturing starts before the boot, so lines logged while booting reach LogLines too.
        _log = _logged.Capture();
        DataDir = Directory.CreateTempSubdirectory("hr-race-").FullName;
        // The save has to be in the folder before the game boots on it; with null the folder
        // starts empty.
        if (savedLevel is { } level) WriteSave(DataDir, level);
        var session = GameBoot.Start(new BootSettings { Seed = seed, DataDirectory = DataDir, PlayerDriver = autoplay ? AutoplayBot.Seat(driver ?? DriverProfile.Expert) : null, Headless = true, Levels = levels, Log = _logged, RacesGhost = ghost }, out var errors);
        Assert.Empty(errors);
        Session = session!;
        if (!autoplay) Engine.Scenes.Load(GameBoot.GameScene);
    }

    public GameSession Session { get; }
    public Engine Engine => Session.Engine;
    public string DataDir { get; }
    public IReadOnlyList<(LogLevel Level, string Text)> LogLines => _log.Lines;

    public InGameUI Hud => LevelController.InGameHUD!;
    public LevelEngine Level => LevelController.CurrentLevelEngine!;
    public bool Playing => GameManager.Instance?.GameplayStarted == true;

    public int SavedLevel => SaveSystem.LoadPlayerData().unlockedLevel;

    // The save a player left behind, written by a run of its own before this one starts.
    private static void WriteSave(string dataDir, int level)
    {
        // SaveSystem is given no folder here, so a run on dataDir is opened around the write and
        // ended before the boot starts its own.
        GameShell.StartRun(new Engine(dataDir));
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level });
        GameShell.EndRun();
    }

    /// <summary>
    /// Turns seconds into a frame limit at 60 frames a second, dropping any fraction: 20 gives 1200
    /// frames.
    /// </summary>
    public bool Until(Func<bool> condition, float seconds) => Engine.RunUntil(condition, maxFrames: (int)(seconds * 60));

    /// <summary>Waits for the tutorial panel and presses its start button through the pointer.</summary>
    public void Start()
    {
        Assert.True(Until(() => Hud.IsTutorialVisible, 20), "the tutorial panel never came");
        Click("StartBtn");
        Assert.True(Until(() => Playing, 1));
    }

    public void Click(string buttonName)
    {
        var buttons = new List<Button>();
        Hud.Owner.FindAllInChildren(buttons);
        // Single throws unless exactly one button found under the HUD has the name; being visible
        // is checked separately for a clearer failure.
        var button = buttons.Single(b => b.Owner.Name == buttonName);
        Assert.True(button.IsVisible, buttonName + " is not on screen");
        Engine.Ui.Click(button);
        Engine.RunFrames(3);
    }

    public static LevelSet Levels(params string[] json)
    {
        var errors = new List<string>();
        // Names count from 1, so the first text is parsed as test1.json; the shared error list
        // must be empty before the levels are used.
        var levels = json.Select((j, i) => LevelLoader.Parse($"test{i + 1}.json", j, errors)).ToList();
        Assert.Empty(errors);
        return new LevelSet(levels!, errors);
    }

    public void Dispose()
    {
        _log.Dispose();
        // A test may have quit the engine already. A folder that cannot be deleted afterwards is
        // left behind without failing the test.
        if (!Engine.HasQuit) Engine.Quit();
        GameShell.EndRun();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
