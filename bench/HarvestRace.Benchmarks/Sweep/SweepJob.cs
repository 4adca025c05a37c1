using System.Globalization;
using HarvestRace.Autoplay;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>
/// One job for a sweep worker: a boot at a level and seed, with the bot of a profile, playing one race or a
/// session of races (with pause-panel restarts or without). On the pipe it is one line: "level seed driver races
/// restarts", the last three optional (expert, 1, 0).
/// </summary>
public sealed record SweepJob(int Level, int Seed, DriverProfile Driver, int Races = 1, bool Restarts = false)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Level} {Seed} {Driver.Name} {Races} {(Restarts ? 1 : 0)}");

    public static SweepJob? Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 2 or > 5 || !Whole(parts[0], out var level) || !Whole(parts[1], out var seed)) return null;
        var driver = parts.Length > 2 ? DriverProfile.Named(parts[2]) : DriverProfile.Expert;
        var races = 1;
        var restarts = 0;
        if (driver is null || (parts.Length > 3 && (!Whole(parts[3], out races) || races < 1)) || (parts.Length > 4 && (!Whole(parts[4], out restarts) || restarts is not (0 or 1))))
            return null;
        return new SweepJob(level, seed, driver, races, restarts == 1);
    }

    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
