using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Analytics;

/// <summary>Where analytics events go and how patiently; read from the environment by default.</summary>
public sealed class AnalyticsSettings
{
    public const string SocialFileName = "analytics-social.jsonl";
    public const string DesignFileName = "analytics-design.jsonl";

    /// <summary>The folder of the two queue files; the data folder when unset.</summary>
    public string? Folder { get; init; }

    public AnalyticsEndpoint? SocialEndpoint { get; init; }

    public AnalyticsEndpoint? DesignEndpoint { get; init; }

    public int MaxEvents { get; init; } = 10_000;

    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long start-up waits for the social client to be ready before the first scene.</summary>
    public TimeSpan StartupWait { get; init; } = TimeSpan.FromSeconds(2);

    public static AnalyticsSettings FromEnvironment(Log log) => new()
    {
        SocialEndpoint = AnalyticsEndpoint.FromEnvironment("HARVESTRACE_SOCIAL_URL", "HARVESTRACE_SOCIAL_KEY", log),
        DesignEndpoint = AnalyticsEndpoint.FromEnvironment("HARVESTRACE_DESIGN_URL", "HARVESTRACE_DESIGN_KEY", log),
    };

    // Both services' queues quit together: quitting waits one bound, not one per queue.
    private readonly QueueShutdown _shutdown = new();

    internal AnalyticsQueueOptions QueueOptions(Engine engine, string fileName, AnalyticsEndpoint? endpoint) => new()
    {
        Shutdown = _shutdown,
        Log = engine.Log,
        FilePath = Path.Combine(Folder ?? engine.DataFolder.Path, fileName),
        Endpoint = endpoint,
        MaxEvents = MaxEvents,
        InitialBackoff = InitialBackoff,
        MaxBackoff = MaxBackoff,
    };
}

/// <summary>
/// Builds the analytics object before the first scene: one object, kept across scene loads, with the fan-out
/// handler and the two service handlers, so every game event reaches both services.
/// </summary>
public static class AnalyticsSetup
{
    public const string ObjectName = "Analytics";

    /// <summary>Logged when the social client has not started within the wait: a matter of the machine's load.</summary>
    public const string StillStartingWarning = "AnalyticsSetup -- The social client is still starting; its first events may be dropped";

    /// <summary>
    /// Creates our two clients (queue files in the data folder, endpoints from the environment unless
    /// <paramref name="settings"/> says otherwise) and the analytics object. The social client's initialisation
    /// is started here and waited for (bounded), so it completes on the engine's main thread at the latest at the
    /// start of the first frame, before any game event.
    /// </summary>
    public static SceneObject Create(Engine engine, AnalyticsSettings? settings = null)
    {
        settings ??= AnalyticsSettings.FromEnvironment(engine.Log);
        var runId = Guid.NewGuid().ToString("N");
        var social = new SocialAppEventsClient(
            new AnalyticsEventQueue("social", runId, settings.QueueOptions(engine, AnalyticsSettings.SocialFileName, settings.SocialEndpoint)),
            engine.Dispatcher);
        var design = new GameAnalyticsClient(
            new AnalyticsEventQueue("design", runId, settings.QueueOptions(engine, AnalyticsSettings.DesignFileName, settings.DesignEndpoint)));

        // The handler's own start-up then finds the client initialised and reports the app activation itself.
        social.Initialize(static () => { });
        if (!social.WaitUntilReadyToComplete(settings.StartupWait))
            engine.Log.Warning(StillStartingWarning);
        var analytics = Create(engine, social, design);
        // Before either uploader starts (the social one on the dispatcher, the design one before the first frame).
        if (analytics.Get<AnalyticsHandler_Vantrel>() is { } handler)
        {
            handler.queues = [social.Queue, design.Queue];
            handler.ApplySharing();
        }
        return analytics;
    }

    /// <summary>Creates the analytics object around the given clients.</summary>
    public static SceneObject Create(Engine engine, ISocialAppEventsClient social, IGameAnalyticsClient design) => engine.Spawn(e =>
    {
        var obj = new SceneObject(e, ObjectName);
        obj.AddComponent<FacebookAnalyticsHandler_Vantrel>(h => h.client = social);
        obj.AddComponent<GameAnalytics_Handler_Vantrel>(h => h.client = design);
        obj.AddComponent<AnalyticsHandler_Vantrel>();
        return obj;
    });
}
