using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Support;

/// <summary>Both fakes write into one list, so the order across the two services shows.</summary>
internal sealed class AnalyticsCalls
{
    public List<string> All { get; } = [];

    public List<(string Name, float? ValueToSum, Dictionary<string, object> Parameters)> AppEvents { get; } = [];

    public List<(string Id, float? Value)> DesignEvents { get; } = [];
}

internal sealed class FakeSocialClient(AnalyticsCalls calls, MainThreadDispatcher dispatcher) : ISocialAppEventsClient
{
    private Action? _pending;

    public bool IsInitialized { get; set; }

    public int Initializations { get; private set; }

    public void Initialize(Action onInitialized)
    {
        Initializations++;
        calls.All.Add("social.initialize");
        _pending = onInitialized;
    }

    /// <summary>The service answers: the completion is handed to the main thread, as the real client does.</summary>
    public void FinishInitialization() =>
        dispatcher.Post(() =>
        {
            IsInitialized = true;
            _pending?.Invoke();
        });

    public void ActivateApp() => calls.All.Add("social.activate");

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        calls.All.Add($"social.event {name}");
        calls.AppEvents.Add((name, valueToSum, new Dictionary<string, object>(parameters)));
    }
}

internal sealed class FakeDesignClient(AnalyticsCalls calls) : IGameAnalyticsClient
{
    public int Initializations { get; private set; }

    public void Initialize()
    {
        Initializations++;
        calls.All.Add("design.initialize");
    }

    public void NewDesignEvent(string eventId)
    {
        calls.All.Add($"design.event {eventId}");
        calls.DesignEvents.Add((eventId, null));
    }

    public void NewDesignEvent(string eventId, float value)
    {
        calls.All.Add($"design.event {eventId} {value}");
        calls.DesignEvents.Add((eventId, value));
    }
}

/// <summary>A design service that keeps the ids it is sent, a value after "=".</summary>
internal sealed class DesignEvents : IGameAnalyticsClient
{
    public List<string> Ids { get; } = [];

    public void Initialize() { }

    public void NewDesignEvent(string eventId) => Ids.Add(eventId);

    public void NewDesignEvent(string eventId, float value) => Ids.Add($"{eventId}={value}");
}

/// <summary>A social service that is ready at once and keeps nothing.</summary>
internal sealed class ReadySocialClient : ISocialAppEventsClient
{
    public bool IsInitialized => true;

    public void Initialize(Action onInitialized) => onInitialized();

    public void ActivateApp() { }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) { }
}
