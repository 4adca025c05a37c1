using HarvestRace.World.Analytics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Analytics;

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

    /// <summary>The stored answer to "Share anonymous play statistics?": 1 yes, 0 no, missing when never asked.</summary>
    public const string SharePreference = "ShareStatistics";

    /// <summary>
    /// A run in the window asks the player first and shares nothing until the answer is yes. Runs where nobody can
    /// be asked (headless, tests) share unless the stored answer is no.
    /// </summary>
    public bool AsksBeforeSharing
    {
        get => _asksBeforeSharing;
        set
        {
            _asksBeforeSharing = value;
            ApplySharing();
        }
    }

    private bool _asksBeforeSharing;

    /// <summary>The queues behind the two clients, when they are ours: they upload only while sharing is allowed.</summary>
    internal AnalyticsEventQueue[] queues = [];

    /// <summary>The player's answer, kept with the settings; null until it is given.</summary>
    public bool? ShareAnswer
    {
        get => Engine.Preferences.HasKey(SharePreference) ? Engine.Preferences.GetInt(SharePreference) == 1 : null;
        set
        {
            if (value is not { } share) return;
            Engine.Preferences.SetInt(SharePreference, share ? 1 : 0);
            ApplySharing();
        }
    }

    /// <summary>
    /// Events go on to the services; otherwise they are dropped here, before any client's queue. Settings that
    /// could not be read are an answer we do not know, and that is no.
    /// </summary>
    public bool SharingAllowed => ShareAnswer ?? (!AsksBeforeSharing && !Engine.Preferences.Unknown);

    /// <summary>
    /// Tells the queues what the answer now allows: no uploads without consent, and after a no, nothing queued
    /// before it (while the answer was yes) goes out either.
    /// </summary>
    internal void ApplySharing()
    {
        if (queues.Length == 0) return;
        var allowed = SharingAllowed;
        var withdrawn = ShareAnswer == false;
        foreach (var queue in queues)
        {
            queue.UploadsAllowed = allowed;
            if (withdrawn) queue.ForgetQueued();
        }
    }

    /// <summary>The window should put the question to the player: it asks, and has no answer yet.</summary>
    public bool ShouldAsk => AsksBeforeSharing && ShareAnswer is null;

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
        if (!SharingAllowed) return;
        // A missing service handler only loses that service's copy.
        FacebookAnalyticsHandler_Vantrel.Instance?.LogEvent(page);
        GameAnalytics_Handler_Vantrel.Instance?.TrackCustomEvent(page);
    }

    public void LogEvent(string page, int levelNo)
    {
        if (!SharingAllowed) return;
        FacebookAnalyticsHandler_Vantrel.Instance?.LogEvent(page, levelNo);
        GameAnalytics_Handler_Vantrel.Instance?.TrackCustomEvent(page, levelNo);
    }
}
