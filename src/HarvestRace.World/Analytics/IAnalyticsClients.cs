namespace HarvestRace.World.Analytics;

/// <summary>The social network's app-events client.</summary>
public interface ISocialAppEventsClient
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitialized"/> later runs on the main thread.</summary>
    void Initialize(Action onInitialized);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The game-analytics service's client.</summary>
public interface IGameAnalyticsClient
{
    void Initialize();

    void NewDesignEvent(string eventId);

    void NewDesignEvent(string eventId, float value);
}
