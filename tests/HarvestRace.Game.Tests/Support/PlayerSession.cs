using HarvestRace.Game.Analytics;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Support;

/// <summary>
/// The real game as a player meets it, headless, in a temporary data folder: it opens on the menu, and everything
/// is reached by keys and clicks on what is on screen.
/// </summary>
internal sealed class PlayerSession : IDisposable
{
    public PlayerSession(string? dataDir = null, Language systemLanguage = Language.English)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("hr-player-").FullName;
        _ownsData = dataDir is null;
        var boot = new BootSettings { Seed = 1, DataDirectory = DataDir, Headless = true, SystemLanguage = systemLanguage };
        var session = GameBoot.Start(boot, out var errors);
        Assert.Empty(errors);
        Engine = session!.Engine;
        // A window asks about statistics on its first start; headless boots do not, so ask as a window would.
        AnalyticsHandler_Vantrel.Instance!.AsksBeforeSharing = true;
        Engine.RunFrames(2);
    }

    private readonly bool _ownsData;

    public Engine Engine { get; }
    public string DataDir { get; }
    public UiSystem Ui => Engine.Ui;
    public MenuScreen Menu => Engine.FindFirst<MenuScreen>()!;
    public InGameUI Hud => LevelController.InGameHUD!;
    public bool Playing => GameManager.Instance?.GameplayStarted == true;
    public string Scene => Engine.Scenes.Active.Name;

    /// <summary>Where the player is: the scene and the panel on top (the object of the top focus group).</summary>
    public string Where => Engine.HasQuit ? "quit" : $"{Scene}/{Ui.TopGroup?.Owner.Name}";

    public string? Focused => Ui.Focused?.Owner.Name;

    public void Press(Key key, int frames = 2)
    {
        Engine.Input.Tap(key);
        Engine.RunFrames(frames);
    }

    /// <summary>Clicks the one shown button of that name, through the pointer.</summary>
    public void Click(string name)
    {
        var buttons = new List<Button>();
        Engine.FindAll(buttons);
        var button = buttons.Single(b => b.Owner.Name == name && b.IsVisible);
        Ui.Click(button);
        Engine.RunFrames(3);
    }

    public bool Until(Func<bool> condition, float seconds = 20) => Engine.RunUntil(condition, maxFrames: (int)(seconds * 60));

    /// <summary>Answers the first start's statistics question, if it is asked.</summary>
    public PlayerSession PastQuestion()
    {
        if (Menu.Question is { IsShown: true }) Click("ShareNoBtn");
        return this;
    }

    /// <summary>From the menu: Play, the begin runs out, the tutorial shows.</summary>
    public void ToTutorial()
    {
        PastQuestion();
        Click("PlayBtn");
        Assert.True(Until(() => Scene == GameBoot.GameScene && LevelController.InGameHUD is { IsTutorialVisible: true }), "the tutorial never came");
        Engine.RunFrames(1);
    }

    public void ToRace()
    {
        ToTutorial();
        Click("StartBtn");
        Assert.True(Playing);
    }

    public void Dispose()
    {
        if (!Engine.HasQuit) Engine.Quit();
        GameShell.EndRun();
        if (!_ownsData) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
