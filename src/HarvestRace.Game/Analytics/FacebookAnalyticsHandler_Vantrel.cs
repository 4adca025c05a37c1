using System.Collections.ObjectModel;
using HarvestRace.World.Analytics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Analytics;

/// <summary>Hands events to the social network's app-events client, once that client is initialised.</summary>
public sealed class FacebookAnalyticsHandler_Vantrel : Component
{
    // Every one-argument event carries an empty table; one shared read-only table saves an allocation per event.
    private static readonly IReadOnlyDictionary<string, object> NoParameters = ReadOnlyDictionary<string, object>.Empty;

    /// <summary>Scene value: the client this handler drives.</summary>
    public ISocialAppEventsClient? client;

    [ThreadStatic] private static FacebookAnalyticsHandler_Vantrel? instance;

    /// <summary>The most recently created handler of this thread's run.</summary>
    public static FacebookAnalyticsHandler_Vantrel? Instance => instance;

    internal static void ResetForNewRun() => instance = null;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => Initialize();

    public void Initialize()
    {
        var c = client;
        if (c is null) return;
        // An app activation is a report too: only for a player who shares.
        Action activate = () =>
        {
            if (AnalyticsHandler_Vantrel.Instance is not { SharingAllowed: false }) c.ActivateApp();
        };
        if (c.IsInitialized) activate();
        else c.Initialize(activate);
    }

    public void LogEvent(string page)
    {
        if (client is not { IsInitialized: true } c) return;
        c.LogAppEvent(page, 1.0f, NoParameters);
    }

    public void LogEvent(string page, int levelNo)
    {
        if (client is not { IsInitialized: true } c) return;
        c.LogAppEvent(page, 1.0f, new Dictionary<string, object> { [page] = levelNo });
    }

    // The client's queue is written out when the game quits, not when a scene copy of this handler goes.
    protected override void OnRemoved()
    {
        if (Engine.IsQuitting && client is IDisposable d) d.Dispose();
    }
}
