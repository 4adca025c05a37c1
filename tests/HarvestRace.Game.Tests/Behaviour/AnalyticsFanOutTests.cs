/*
 * Checks how one logged game event is handed on to a social client and a design client. Both fakes
 * write into the same call list, so a test can assert the order across the services as well as
 * what each one got. A test builds the analytics object or single handlers on a scratch engine,
 * runs frames by hand so that start-up happens, and then compares the list. Handlers are reached
 * through static Instance properties, so the constructor starts a run before any handler exists,
 * and Dispose quits the engine and then ends that run.
 */
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class AnalyticsFanOutTests : IDisposable
{
    private readonly Engine _engine = ScratchEngine.Create();
    private readonly AnalyticsCalls _calls = new();
    private readonly FakeSocialClient _social;
    private readonly FakeDesignClient _design;

    /// <summary>
    /// The social fake also gets the engine's dispatcher. Tests that call FinishInitialization
    /// therefore run one more frame before they look for its effect.
    /// </summary>
    public AnalyticsFanOutTests()
    {
        GameShell.StartRun(_engine);
        _social = new FakeSocialClient(_calls, _engine.Dispatcher);
        _design = new FakeDesignClient(_calls);
    }

    public void Dispose()
    {
        _engine.Quit();
        GameShell.EndRun();
    }

    /// <summary>
    /// Marks the social client as initialised before the handlers exist, so the first frame
    /// activates it instead of initialising it. That frame also logs "social.activate" and
    /// "design.initialize"; clearing All drops both, so a test can compare the list with its own
    /// events alone.
    /// </summary>
    private SceneObject StartWithSocialReady()
    {
        _social.IsInitialized = true;
        var obj = AnalyticsSetup.Create(_engine, _social, _design);
        _engine.RunFrames(1);
        _calls.All.Clear();
        return obj;
    }

    public static TheoryData<string> GameEvents() =>
    [
        "GameManager -- Game Begin",
        "GameManager -- Game Stopped",
        "GameManager -- LoadMenuScene",
        "GameManager -- LoadGameScene",
        "GameManager -- Application Quit",
        "LevelController -- Level:" + 1,
        "LevelController -- Level:" + 10,
    ];

    [Theory]
    [MemberData(nameof(GameEvents))]
    public void Every_game_event_reaches_both_services_social_network_first(string page)
    {
        StartWithSocialReady();
        AnalyticsHandler_Vantrel.Instance?.LogEvent(page);

        Assert.Equal([$"social.event {page}", $"design.event {page}"], _calls.All);
        // An event without a level carries no design value, so null is expected here and not 0.
        // The social side gets a sum of 1 and an empty parameter set.
        Assert.Equal((page, (float?)null), Assert.Single(_calls.DesignEvents));
        var (name, sum, parameters) = Assert.Single(_calls.AppEvents);
        Assert.Equal(page, name);
        Assert.Equal(1.0f, sum);
        Assert.Empty(parameters);
    }

    /// <summary>
    /// An early event is dropped for the social service, not held back: after initialisation
    /// completes, AppEvents holds only "Game Stopped", while DesignEvents holds both events.
    /// </summary>
    [Fact]
    public void An_event_before_the_social_client_is_initialised_reaches_game_analytics_only()
    {
        AnalyticsSetup.Create(_engine, _social, _design);
        _engine.RunFrames(1); // start-up: the social client is asked to initialise and has not answered
        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- Game Begin");
        Assert.Empty(_calls.AppEvents);
        Assert.Equal([("GameManager -- Game Begin", (float?)null)], _calls.DesignEvents);

        _social.FinishInitialization();
        _engine.RunFrames(1);
        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- Game Stopped");
        Assert.Equal(["GameManager -- Game Stopped"], _calls.AppEvents.Select(e => e.Name));
        Assert.Equal(2, _calls.DesignEvents.Count);
    }

    [Fact]
    public void Start_up_initialises_both_clients_and_activates_the_app_once_initialisation_completes()
    {
        AnalyticsSetup.Create(_engine, _social, _design);
        Assert.Empty(_calls.All); // nothing before the first frame
        _engine.RunFrames(1);
        Assert.Equal(["social.initialize", "design.initialize"], _calls.All);

        // The list is not cleared in between, so the activation has to appear as a third entry
        // behind the two initialise calls.
        _social.FinishInitialization();
        _engine.RunFrames(1);
        Assert.Equal(["social.initialize", "design.initialize", "social.activate"], _calls.All);
    }

    [Fact]
    public void A_client_that_is_already_initialised_only_reports_an_activation()
    {
        _social.IsInitialized = true;
        AnalyticsSetup.Create(_engine, _social, _design);
        // A second frame is run so that a start-up repeated on each frame would show up as extra
        // entries.
        _engine.RunFrames(2);
        Assert.Equal(["social.activate", "design.initialize"], _calls.All);
        Assert.Equal(0, _social.Initializations);
    }

    /// <summary>
    /// Level 3 goes out in two shapes: as a boxed int under a parameter key equal to the event
    /// name, and as the float 3.0 for the design service. The social sum stays 1, so the level must
    /// not end up there.
    /// </summary>
    [Fact]
    public void The_two_argument_form_sends_the_level_as_parameter_and_as_float_value()
    {
        StartWithSocialReady();
        AnalyticsHandler_Vantrel.Instance!.LogEvent("Level Reached", 3);

        var (name, sum, parameters) = Assert.Single(_calls.AppEvents);
        Assert.Equal("Level Reached", name);
        Assert.Equal(1.0f, sum);
        var entry = Assert.Single(parameters);
        Assert.Equal("Level Reached", entry.Key);
        Assert.Equal(3, Assert.IsType<int>(entry.Value));
        Assert.Equal(("Level Reached", (float?)3.0f), Assert.Single(_calls.DesignEvents));
        Assert.Equal("social.event Level Reached", _calls.All[0]);
    }

    /// <summary>
    /// The scene is loaded twice, so a duplicate handler turns up twice while the first is alive.
    /// Each time only the duplicate component may go: its object stays in the scene, with its
    /// Marker, and Instance still points at the first handler.
    /// </summary>
    [Fact]
    public void A_second_fan_out_in_a_reloaded_scene_removes_only_itself()
    {
        var first = StartWithSocialReady();
        var firstHandler = AnalyticsHandler_Vantrel.Instance;
        _engine.Scenes.Register("GameScene", () =>
        {
            var copy = new SceneObject(_engine, "Analytics copy");
            copy.AddComponent<AnalyticsHandler_Vantrel>();
            copy.AddComponent<Marker>();
        });
        _engine.Scenes.Load("GameScene");
        _engine.RunFrames(1);
        _engine.Scenes.Load("GameScene");
        _engine.RunFrames(1);

        Assert.Same(firstHandler, AnalyticsHandler_Vantrel.Instance);
        Assert.False(first.IsDestroyed);
        var copy = Assert.Single(_engine.Scenes.Active.Roots, o => o.Name == "Analytics copy");
        Assert.False(copy.IsDestroyed);
        Assert.NotNull(copy.Get<Marker>());
        Assert.Null(copy.Get<AnalyticsHandler_Vantrel>());
        // Three live components on the first object show that removing the duplicate did not touch
        // the persistent one.
        Assert.Equal(3, first.Components.Count(c => !c.IsDestroyed));

        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- LoadGameScene");
        Assert.Equal(["social.event GameManager -- LoadGameScene", "design.event GameManager -- LoadGameScene"], _calls.All);
    }

    /// <summary>
    /// The service handlers follow the opposite rule to the fan-out handler: the latest one created
    /// replaces the earlier Instance.
    /// </summary>
    [Fact]
    public void Service_handlers_register_the_newest_copy_and_run_their_start_up_again()
    {
        StartWithSocialReady();
        _engine.Scenes.Register("Menu", () =>
        {
            var o = new SceneObject(_engine, "More handlers");
            o.AddComponent<FacebookAnalyticsHandler_Vantrel>(h => h.client = _social);
            o.AddComponent<GameAnalytics_Handler_Vantrel>(h => h.client = _design);
        });
        _engine.Scenes.Load("Menu");
        // Instance is read before any further frame runs, so the new handlers must have registered
        // by the end of the load and not on their first frame.
        var newest = FacebookAnalyticsHandler_Vantrel.Instance;
        Assert.Equal("More handlers", newest!.Owner.Name);
        Assert.Equal("More handlers", GameAnalytics_Handler_Vantrel.Instance!.Owner.Name);
        _engine.RunFrames(1);
        Assert.Equal(["social.activate", "design.initialize"], _calls.All);
    }

    [Fact]
    public void The_analytics_object_survives_scene_loads_and_keeps_reporting()
    {
        var obj = StartWithSocialReady();
        _engine.Scenes.Register("Menu", () => new SceneObject(_engine, "menu thing"));
        for (var i = 0; i < 3; i++)
        {
            _engine.Scenes.Load("Menu");
            _engine.RunFrames(2);
        }
        Assert.False(obj.IsDestroyed);
        Assert.Contains(obj, _engine.Scenes.Persistent.Roots);
        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- LoadMenuScene");
        // The list was emptied before the three loads, so a count of two means one entry per
        // service and no start-up repeated by a load.
        Assert.Equal(2, _calls.All.Count);
    }

    [Fact]
    public void Without_a_fan_out_handler_senders_find_none_and_after_quitting_there_is_none()
    {
        Assert.Null(AnalyticsHandler_Vantrel.Instance);
        StartWithSocialReady();
        Assert.NotNull(AnalyticsHandler_Vantrel.Instance);
        // Dispose quits the same engine again after this, so a second Quit has to be harmless.
        _engine.Quit();
        Assert.Null(AnalyticsHandler_Vantrel.Instance);
    }

    /// <summary>
    /// The fan-out object is built by hand without a social handler, and the design service must
    /// still get both forms of the event. With a level, the logged entry ends in the value, as in
    /// "Level 2".
    /// </summary>
    [Fact]
    public void A_missing_service_handler_loses_only_that_service_copy()
    {
        var obj = new SceneObject(_engine, "Fan-out only");
        obj.AddComponent<GameAnalytics_Handler_Vantrel>(h => h.client = _design);
        obj.AddComponent<AnalyticsHandler_Vantrel>();
        _engine.RunFrames(1);
        _calls.All.Clear();

        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- Game Begin");
        AnalyticsHandler_Vantrel.Instance?.LogEvent("Level", 2);
        Assert.Equal(["design.event GameManager -- Game Begin", "design.event Level 2"], _calls.All);
    }

    /// <summary>
    /// Removing the component does not clear its Instance, so the fan-out handler still finds it
    /// and the event still arrives at the design client.
    /// </summary>
    [Fact]
    public void A_removed_service_handler_stays_the_newest_and_still_reaches_its_client()
    {
        var obj = StartWithSocialReady();
        obj.RemoveComponent(obj.Get<GameAnalytics_Handler_Vantrel>()!);
        _engine.RunFrames(1);
        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- Game Begin");
        Assert.Equal(["social.event GameManager -- Game Begin", "design.event GameManager -- Game Begin"], _calls.All);
    }

    /// <summary>
    /// Does nothing itself; finding it on the copy shows that only the handler was removed and not
    /// the whole object.
    /// </summary>
    private sealed class Marker : Component;
}
