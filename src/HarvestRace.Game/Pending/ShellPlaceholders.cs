using HarvestRace.World;

namespace HarvestRace.Game;

// Stand-in until the analytics fan-out lands; it sends nothing.
public sealed class AnalyticsHandler_Vantrel : Component
{
    public static AnalyticsHandler_Vantrel? Instance { get; private set; }

    public void LogEvent(string page) => _ = page;

    public void LogEvent(string page, int levelNo) => _ = (page, levelNo);
}
