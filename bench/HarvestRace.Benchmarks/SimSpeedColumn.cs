/*
 * Adds a results-table column that turns a benchmark's mean time into simulated seconds per wall
 * second, a figure that holds only where one operation runs one simulated second.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace HarvestRace.Benchmarks;

/// <summary>Simulated seconds per wall second, for benchmarks whose one call runs one simulated second.</summary>
public sealed class SimSpeedColumn : IColumn
{
    public string Id => "SimSpeed";
    public string ColumnName => "Sim s/wall s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Simulated seconds per wall-clock second (one call = 60 frames = 1 simulated second)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        // The mean is in nanoseconds, so 2,000,000 ns (2 ms) per call gives 1e9 / 2,000,000 = 500.
        // A benchmark without results has a null mean, which fails the "> 0" test and shows "-".
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        return mean is > 0 ? (1e9 / mean.Value).ToString("F0", CultureInfo.InvariantCulture) : "-";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
