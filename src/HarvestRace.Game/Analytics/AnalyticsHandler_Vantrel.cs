using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>
/// The one entry point for game events: each goes to the social network's handler first, then to the
/// game-analytics handler. Kept across scene loads; a second copy removes itself (only the component).
/// </summary>
public sealed class AnalyticsHandler_Vantrel : Component
{
    [ThreadStatic] private static AnalyticsHandler_Vantrel? instance;

    /// <summary>The live fan-out handler of this thread's run, or null.</summary>
    public static AnalyticsHandler_Vantrel? Instance => IsAlive(instance) ? instance : null;

    internal static void ResetForNewRun() => instance = null;

    protected override void OnCreate()
    {
        if (Instance is not null)
        {
            Owner.RemoveComponent(this);
            return;
        }
        instance = this;
        Owner.KeepAcrossSceneLoads();
    }

    public void LogEvent(string page)
    {
        // A missing service handler only loses that service's copy.
        FacebookAnalyticsHandler_Vantrel.Instance?.LogEvent(page);
        GameAnalytics_Handler_Vantrel.Instance?.TrackCustomEvent(page);
    }

    public void LogEvent(string page, int levelNo)
    {
        FacebookAnalyticsHandler_Vantrel.Instance?.LogEvent(page, levelNo);
        GameAnalytics_Handler_Vantrel.Instance?.TrackCustomEvent(page, levelNo);
    }
}
