/*
 * Checks that the stored answer to the statistics question gates the events sent to the social and
 * design clients, and that the menu and race settings show and change that answer. The first class
 * builds an engine by hand over a temporary data folder; its fake clients write into one shared
 * call list, which the tests compare. The second class drives real screens through clicks and
 * reads the handler behind them. In both set-ups a stored answer is written before the handler is
 * created, and AsksBeforeSharing is set before the first frame runs.
 */
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>The player's answer to the statistics question decides whether game events reach the services at all.</summary>
public sealed class StatisticsConsentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no stored answer leaks from one case into
    /// the next.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hr-consent-").FullName;
    private readonly Engine _engine;
    /// <summary>
    /// Both fake clients write here, so the list also shows the order of calls across the two
    /// services.
    /// </summary>
    private readonly AnalyticsCalls _calls = new();
    private readonly FakeSocialClient _social;

    public StatisticsConsentTests()
    {
        _engine = new Engine(_dataDir);
        GameShell.StartRun(_engine);
        _social = new FakeSocialClient(_calls, _engine.Dispatcher) { IsInitialized = true };
    }

    public void Dispose()
    {
        _engine.Quit();
        GameShell.EndRun();
        // The folder goes last, once the engine that keeps its preferences there has quit.
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// A null answer leaves the preference unwritten, which is a different case from a stored no
    /// (0). The one frame at the end lets the handler start, so callers can look for
    /// "social.activate" straight away.
    /// </summary>
    private AnalyticsHandler_Vantrel Start(bool asks, bool? answer)
    {
        if (answer is { } a) _engine.Preferences.SetInt(AnalyticsHandler_Vantrel.SharePreference, a ? 1 : 0);
        var handler = AnalyticsSetup.Create(_engine, _social, new FakeDesignClient(_calls)).Get<AnalyticsHandler_Vantrel>()!;
        handler.AsksBeforeSharing = asks;
        _engine.RunFrames(1);
        return handler;
    }

    // asks first (a window), stored answer, whether events are shared
    [Theory]
    [InlineData(false, null, true)] // headless and tests: as before
    [InlineData(true, null, false)] // a window before the answer
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)] // a stored no holds everywhere
    public void Events_reach_the_services_only_while_sharing_is_allowed(bool asks, bool? answer, bool shared)
    {
        var handler = Start(asks, answer);
        Assert.Equal(shared, handler.SharingAllowed);
        Assert.Equal(shared, _calls.All.Contains("social.activate"));
        // Drops the calls made at start, so that the comparison below sees only the two logged
        // events.
        _calls.All.Clear();

        handler.LogEvent("GameManager -- Game Begin");
        handler.LogEvent("LevelController -- Level:", 3);
        // The social client comes first for each event, then the design client. Only the design
        // entry carries the value 3.
        Assert.Equal(shared
            ? ["social.event GameManager -- Game Begin", "design.event GameManager -- Game Begin",
               "social.event LevelController -- Level:", "design.event LevelController -- Level: 3"]
            : [], _calls.All);
    }

    [Fact]
    public void Changing_the_answer_takes_effect_at_once_and_is_kept_with_the_settings()
    {
        var handler = Start(asks: true, answer: true);
        _calls.All.Clear();
        handler.ShareAnswer = false;
        handler.LogEvent("GameManager -- Game Stopped");
        Assert.Empty(_calls.All);
        // A second Preferences over the same folder reads what was written to disk, not the
        // engine's memory. The default of -1 tells a missing entry from a stored 0.
        Assert.Equal(0, new Preferences(new DataFolder(_dataDir), new Log()).GetInt(AnalyticsHandler_Vantrel.SharePreference, -1));

        handler.ShareAnswer = true;
        handler.LogEvent("GameManager -- Game Stopped");
        // One event makes two calls, one for each service.
        Assert.Equal(2, _calls.All.Count);
    }
}

/// <summary>The question on the menu and the switch in the race's settings, on the real loop.</summary>
public sealed class StatisticsQuestionTests
{
    /// <summary>
    /// The scene's builder fills the local menu variable only when the scene is loaded, so it can
    /// be returned only after Load and the frames that follow.
    /// </summary>
    private static (TestGame Game, MenuScreen Menu, AnalyticsHandler_Vantrel Analytics) Menu(bool asks, bool? answer = null)
    {
        var game = new TestGame();
        if (answer is { } a) game.Engine.Preferences.SetInt(AnalyticsHandler_Vantrel.SharePreference, a ? 1 : 0);
        var analytics = AnalyticsSetup.Create(game.Engine, new ReadySocialClient(), new DesignEvents()).Get<AnalyticsHandler_Vantrel>()!;
        analytics.AsksBeforeSharing = asks;
        MenuScreen? menu = null;
        game.Engine.Scenes.Register(GameManager.MenuScene, () => menu = MenuScene.Build(game.Engine, levelCount: 3));
        game.Engine.Scenes.Load(GameManager.MenuScene);
        game.Engine.RunFrames(2);
        return (game, menu!, analytics);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_asks_once_on_the_first_start_and_keeps_the_answer(bool share)
    {
        var (game, menu, analytics) = Menu(asks: true);
        using var _ = game;
        var question = menu.Question!;
        Assert.True(question.IsShown);
        Assert.Equal("Share anonymous play statistics?", question.Owner.FindInChildren<TextLabel>()!.Text);
        // It covers Play until answered.
        Assert.NotSame(menu.PlayButton, game.Engine.Ui.WidgetAt(menu.PlayButton!.ScreenRect.Center));

        game.Engine.Ui.Click(share ? question.YesButton! : question.NoButton!);
        game.Engine.RunFrames(2);
        Assert.False(question.IsShown);
        Assert.Equal(share, analytics.ShareAnswer);
        Assert.Equal(share, analytics.SharingAllowed);
        // The same screen point now hits Play, so the question no longer takes the pointer.
        Assert.Same(menu.PlayButton, game.Engine.Ui.WidgetAt(menu.PlayButton!.ScreenRect.Center));
    }

    [Theory]
    [InlineData(true, true)] // answered before
    [InlineData(false, null)] // nobody to ask
    public void The_question_stays_away_when_answered_or_when_no_one_can_be_asked(bool asks, bool? answer)
    {
        var (game, menu, _) = Menu(asks, answer);
        using var _ = game;
        Assert.False(menu.Question!.IsShown);
    }

    [Fact]
    public void The_race_settings_switch_shows_and_changes_the_answer()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        var analytics = AnalyticsHandler_Vantrel.Instance!;
        analytics.AsksBeforeSharing = true;
        analytics.ShareAnswer = true;
        scene.Engine.RunFrames(1);
        scene.Click("SettingsBtn");
        Assert.True(scene.Hud.Settings!.Statistics.IsOn);
        // Forgets the events of the scene's start, so the checks below see only what follows the
        // switch.
        scene.Design.Ids.Clear();

        scene.Click("StatisticsBtn");
        Assert.False(scene.Hud.Settings.Statistics.IsOn);
        Assert.False(analytics.ShareAnswer);
        scene.Click("SettingsBtn"); // closed again: the start button is not under an open panel
        scene.PlayCurrentLevel();
        Assert.Empty(scene.Design.Ids); // "Game Begin" went nowhere

        scene.Click("SettingsBtn");
        scene.Click("StatisticsBtn");
        Assert.True(scene.Hud.Settings.Statistics.IsOn);
        // Raises the level's end by hand with a loss, which spares the test a real crash.
        LevelController.levelCompletionEvent?.Invoke(false);
        // Exactly one entry: the "Game Begin" held back while sharing was off is not sent later.
        Assert.Equal(["GameManager -- Game Stopped"], scene.Design.Ids);
    }
}
