using HarvestRace.World.Analytics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Analytics;

/// <summary>Hands events to the game-analytics client as design events, whether or not it has finished initialising.</summary>
public sealed class GameAnalytics_Handler_Vantrel : Component
{
    /// <summary>Scene value: the client this handler drives.</summary>
    public IGameAnalyticsClient? client;

    [ThreadStatic] private static GameAnalytics_Handler_Vantrel? instance;

    /// <summary>The most recently created handler of this thread's run.</summary>
    public static GameAnalytics_Handler_Vantrel? Instance => instance;

    internal static void ResetForNewRun() => instance = null;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame() => client?.Initialize();

    public void TrackCustomEvent(string page) => client?.NewDesignEvent(page);

    public void TrackCustomEvent(string page, int levelNo) => client?.NewDesignEvent(page, levelNo);

    protected override void OnRemoved()
    {
        if (Engine.IsQuitting && client is IDisposable d) d.Dispose();
    }
}
