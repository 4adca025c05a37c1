namespace HarvestRace.Game.Level;

/// <summary>
/// The race times, in seconds, a win must beat for three and for two stars, per level number. Three stars are
/// under the expert bot's median winning time, two under the novice's.
/// </summary>
public static class StarTimes
{
    public readonly record struct Times(double ThreeStars, double TwoStars);

    // The autoplay bot's median winning race time (report field timeSeconds) on each level, over seeds 1-40 of
    // `--headless --autoplay --driver expert|novice --levels 12 --seed S --report FILE`, on the levels as tuned by the
    // fair-race sweep. Measure again, and update here, whenever the levels or the drivers change.
    private static readonly Times[] Table =
    [
        new(19.1, 27.2), // level 1
        new(32.9, 40.5), // level 2
        new(35.6, 43.3), // level 3
        new(43.3, 49.6), // level 4
        new(42.5, 56.7), // level 5
        new(51.1, 65.4), // level 6
        new(45.7, 56.5), // level 7
        new(60.8, 76.6), // level 8
    ];

    /// <summary>The level's times, or none for a level the table does not know (every win then earns one star).</summary>
    public static Times? Of(int level) => level >= 1 && level <= Table.Length ? Table[level - 1] : null;
}
