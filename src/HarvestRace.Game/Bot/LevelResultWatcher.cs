using HarvestRace.World;

namespace HarvestRace.Game.Bot;

/// <summary>
/// Watches the race from outside, as a player would: when the result panel comes up it reports the level's
/// result. It never listens to the level events, so the level controller stays their only subscriber.
/// </summary>
public sealed class LevelResultWatcher : Component
{
    public int Seed { get; set; }

    public int ResultCount { get; private set; }

    public event Action<LevelResult>? ResultShown;

    internal void Report(LevelResult result)
    {
        ResultCount++;
        ResultShown?.Invoke(result);
    }
}
