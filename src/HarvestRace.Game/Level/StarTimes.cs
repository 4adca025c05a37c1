namespace HarvestRace.Game.Level;

/// <summary>
/// The race times, in seconds, a win must beat for three and for two stars, per level number. Three stars are
/// under the expert bot's median winning time, two under the novice's.
/// </summary>
public static class StarTimes
{
    public readonly record struct Times(double ThreeStars, double TwoStars);

    // PROVISIONAL, update from the fair-race sweep: three stars = today's autoplay bot's median winning time over
    // seeds 1-9 (measured with --headless --autoplay --levels 8 --report, field timeSeconds); two stars = 1.5 times
    // that until the novice driver's medians are measured.
    private static readonly Times[] Table =
    [
        new(22.5, 34), // level 1
        new(38.8, 58), // level 2
        new(38.0, 57), // level 3
        new(46.8, 70), // level 4
        new(44.5, 67), // level 5
        new(51.2, 77), // level 6
        new(57.1, 86), // level 7
        new(82.7, 124), // level 8
    ];

    /// <summary>The level's times, or none for a level the table does not know (every win then earns one star).</summary>
    public static Times? Of(int level) => level >= 1 && level <= Table.Length ? Table[level - 1] : null;
}
