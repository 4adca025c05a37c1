using HarvestRace.Autoplay;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>The sweep's options as parsed from its command line.</summary>
public sealed record SweepSettings
{
    /// <summary>None: 1000 races, or 48 per job for --throughput.</summary>
    public int? Races { get; init; }

    public int Seed { get; init; } = 1;
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Level numbers as given; none means every shipped level.</summary>
    public int[]? Levels { get; init; }

    public string Out { get; init; } = "sweep";
    public bool Throughput { get; init; }
    public int Rounds { get; init; } = 1;

    /// <summary>With --throughput: the exit code says whether every core gave 0.75 x cores x the one-job rate.</summary>
    public bool Check { get; init; }

    /// <summary>How well the bot drives.</summary>
    public DriverProfile Driver { get; init; } = DriverProfile.Expert;

    /// <summary>The races are played in sessions, as a player plays them (see <see cref="SweepRace.PlaySession"/>).</summary>
    public bool Sessions { get; init; }
}
