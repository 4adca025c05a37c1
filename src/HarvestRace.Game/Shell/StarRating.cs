using HarvestRace.Game.Level;

namespace HarvestRace.Game.Shell;

/// <summary>Stars for a win by its race time: one for any win, more under the level's times in <see cref="StarTimes"/>.</summary>
public static class StarRating
{
    public const int MostStars = 3;

    public static int For(int level, double seconds)
    {
        if (StarTimes.Of(level) is not { } times) return 1;
        if (seconds < times.ThreeStars) return 3;
        return seconds < times.TwoStars ? 2 : 1;
    }
}
