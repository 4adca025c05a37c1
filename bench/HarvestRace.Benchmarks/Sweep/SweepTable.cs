using System.Globalization;
using System.Text;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>One level's line of the sweep: how its races went, and what they broke.</summary>
public sealed record LevelLine(
    int Level,
    int Races,
    double WinPercent,
    double MedianSeconds,
    double P95Seconds,
    double MaxSeconds,
    double PlayerBales,
    int Crashes,
    int Respawns,
    int RacersWithoutField,
    int OutsideMoments,
    int Overlong,
    int RespawnsJudged,
    int RespawnsWithoutCut,
    double SlowestFirstCut,
    int Errors)
{
    public int Violations => RacersWithoutField + OutsideMoments + Overlong + RespawnsWithoutCut + Errors;
}

/// <summary>The per-level table of a sweep, as text for a person and as CSV for a spreadsheet.</summary>
public sealed class SweepTable
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public SweepTable(IEnumerable<RaceOutcome> outcomes)
    {
        var all = outcomes.ToList();
        Lines = [.. all.GroupBy(o => o.Level).OrderBy(g => g.Key).Select(g => Line(g.Key, [.. g]))];
        Total = Line(0, all);
    }

    public IReadOnlyList<LevelLine> Lines { get; }

    /// <summary>All levels together (level 0).</summary>
    public LevelLine Total { get; }

    private static LevelLine Line(int level, List<RaceOutcome> races)
    {
        var seconds = races.Select(r => r.SimSeconds).Order().ToArray();
        return new LevelLine(
            level,
            races.Count,
            races.Count == 0 ? 0 : 100.0 * races.Count(r => r.Win) / races.Count,
            Percentile(seconds, 0.5),
            Percentile(seconds, 0.95),
            seconds.Length == 0 ? 0 : seconds[^1],
            races.Count == 0 ? 0 : races.Average(r => r.PlayerBales),
            races.Sum(r => r.Crashes),
            races.Sum(r => r.Respawns),
            races.Sum(r => r.RacersWithoutField),
            races.Sum(r => r.OutsideMoments),
            races.Count(r => r.Overlong),
            races.Sum(r => r.RespawnsJudged),
            races.Sum(r => r.RespawnsWithoutCut),
            races.Count == 0 ? 0 : races.Max(r => r.SlowestFirstCut),
            races.Sum(r => r.Errors));
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public string ToText()
    {
        var b = new StringBuilder();
        b.AppendLine(" level  races   win %  median s  p95 s  max s  player bales  crashes  respawns");
        foreach (var l in Lines.Append(Total)) b.AppendLine(Row(l));
        b.AppendLine();
        b.AppendLine(" level  racers without a field  outside-farm moments  races > 600 s  respawns judged  without a cut in 10 s  slowest first cut s  errors");
        foreach (var l in Lines.Append(Total))
            b.AppendLine(string.Create(Invariant,
                $" {Name(l),5}  {l.RacersWithoutField,22}  {l.OutsideMoments,20}  {l.Overlong,13}  {l.RespawnsJudged,15}  {l.RespawnsWithoutCut,21}  {l.SlowestFirstCut,19:F1}  {l.Errors,6}"));
        return b.ToString();
    }

    private static string Row(LevelLine l) => string.Create(Invariant,
        $" {Name(l),5}  {l.Races,5}  {l.WinPercent,6:F1}  {l.MedianSeconds,8:F1}  {l.P95Seconds,5:F0}  {l.MaxSeconds,5:F0}  {l.PlayerBales,12:F2}  {l.Crashes,7}  {l.Respawns,8}");

    private static string Name(LevelLine l) => l.Level == 0 ? "all" : l.Level.ToString(Invariant);

    public string ToCsv()
    {
        var b = new StringBuilder();
        b.AppendLine("level,races,win_percent,median_s,p95_s,max_s,player_bales_mean,crashes,respawns,racers_without_field,outside_moments,races_over_600s,respawns_judged,respawns_without_cut_10s,slowest_first_cut_s,errors");
        foreach (var l in Lines.Append(Total))
            b.AppendLine(string.Create(Invariant,
                $"{Name(l)},{l.Races},{l.WinPercent:F2},{l.MedianSeconds:F2},{l.P95Seconds:F2},{l.MaxSeconds:F2},{l.PlayerBales:F3},{l.Crashes},{l.Respawns},{l.RacersWithoutField},{l.OutsideMoments},{l.Overlong},{l.RespawnsJudged},{l.RespawnsWithoutCut},{l.SlowestFirstCut:F2},{l.Errors}"));
        return b.ToString();
    }
}
