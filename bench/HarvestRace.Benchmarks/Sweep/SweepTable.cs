/*
 * Turns the outcomes of a sweep's races into one line of figures per level plus a total, and
 * prints them as aligned text or CSV. The SweepTable constructor does all the arithmetic: it
 * groups the outcomes by level and passes each group, then the whole set, through the same Line
 * method. ToText and ToCsv only format the stored lines, with the total last, so they can be
 * called in any order and repeatedly. LevelLine holds plain figures and derives just its violation
 * count and tub share from them.
 */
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
    int LossesByCrash,
    int Crashes,
    int Respawns,
    int RacersWithoutField,
    int OutsideMoments,
    int Overlong,
    int RespawnsJudged,
    double FirstCutMedian,
    double FirstCutP95,
    double FirstCutMax,
    int RespawnsWithoutCut,
    int RespawnsNeverCut,
    int RespawnsBareMeanwhile,
    int Errors,
    int TubTrips,
    int TripsAtTub,
    int TripsAbandoned,
    int TripsCrashed,
    int TripsCutByRestart,
    int MostBalesBeyondPlan,
    int RacesOverBalePlan,
    double LongestAtFenceSeconds,
    int AtFenceOverLimit,
    double LongestPinnedSeconds,
    int PinnedOverLimit,
    int EarlyCrashes,
    int Restarts,
    double MedianWinSeconds)
{
    /// <summary>
    /// Zero exactly when no race behind the line has RaceOutcome.BreaksARule, as both test the same
    /// eight conditions; a rule added to one belongs in the other. The terms mix units (races,
    /// moments, respawns, errors), so one race can add several: an overlong race with 3 outside
    /// moments and 1 error adds 5. RespawnsNeverCut is left out because those respawns are already
    /// in RespawnsWithoutCut.
    /// </summary>
    public int Violations => RacersWithoutField + OutsideMoments + Overlong + RespawnsWithoutCut + Errors + RacesOverBalePlan + PinnedOverLimit + EarlyCrashes;

    /// <summary>Of the tub trips that ended while the rival drove on (not by a crash, a restart or the race's end), the share that reached the tub.</summary>
    public double TripsAtTubPercent => TripsAtTub + TripsAbandoned == 0 ? 100 : 100.0 * TripsAtTub / (TripsAtTub + TripsAbandoned);
}

/// <summary>The per-level table of a sweep, as text for a person and as CSV for a spreadsheet.</summary>
public sealed class SweepTable
{
    /// <summary>
    /// Fixes the decimal point whatever the machine's culture: a decimal comma would split a CSV
    /// value into two columns.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public SweepTable(IEnumerable<RaceOutcome> outcomes)
    {
        // Copied once because the outcomes are walked twice, for the groups and for the total, and
        // a lazy sequence would otherwise run again.
        var all = outcomes.ToList();
        // A level with no outcome gets no line: races at levels 3, 1 and 3 give two lines, 1 then
        // 3.
        Lines = [.. all.GroupBy(o => o.Level).OrderBy(g => g.Key).Select(g => Line(g.Key, [.. g]))];
        // Computed from the races and not from the lines, since medians and percentiles of levels
        // cannot be combined into those of the whole.
        Total = Line(0, all);
    }

    public IReadOnlyList<LevelLine> Lines { get; }

    /// <summary>All levels together (level 0).</summary>
    public LevelLine Total { get; }

    /// <summary>
    /// Groups are never empty, but the total is when there were no outcomes. Average and Max throw
    /// on an empty list of numbers and the win share would be 0/0, hence the zeros given for no
    /// races.
    /// </summary>
    private static LevelLine Line(int level, List<RaceOutcome> races)
    {
        // Percentile picks by index and the maximum is read from the end, so the values must be in
        // ascending order. With 10 races the median is index ceil(5) - 1 = 4, the fifth shortest
        // and not an average of two, and the 95th percentile is index ceil(9.5) - 1 = 9, the
        // longest. Unfinished races are included with the time they were played.
        var seconds = races.Select(r => r.SimSeconds).Order().ToArray();
        // Pooled over the races, so each respawn weighs the same. A respawn that never led to a
        // cut has no value here: with 9 cuts and 1 never cut, the percentiles describe the 9 and
        // only the "no cut" and "never" counts show the tenth.
        var firstCuts = races.SelectMany(r => r.FirstCuts).Order().ToArray();
        // The arguments go by position and many neighbours are ints, so two swapped ones still
        // compile and land under the wrong heading. Keep the order of the LevelLine parameters.
        return new LevelLine(
            level,
            races.Count,
            races.Count == 0 ? 0 : 100.0 * races.Count(r => r.Win) / races.Count,
            Percentile(seconds, 0.5),
            Percentile(seconds, 0.95),
            seconds.Length == 0 ? 0 : seconds[^1],
            races.Count == 0 ? 0 : races.Average(r => r.PlayerBales),
            races.Count(r => r.PlayerCrashed),
            races.Sum(r => r.Crashes),
            races.Sum(r => r.Respawns),
            races.Sum(r => r.RacersWithoutField),
            races.Sum(r => r.OutsideMoments),
            races.Count(r => r.Overlong),
            races.Sum(r => r.RespawnsJudged),
            Percentile(firstCuts, 0.5),
            Percentile(firstCuts, 0.95),
            firstCuts.Length == 0 ? 0 : firstCuts[^1],
            races.Sum(r => r.RespawnsWithoutCut),
            races.Sum(r => r.RespawnsNeverCut),
            races.Sum(r => r.RespawnsBareMeanwhile),
            races.Sum(r => r.Errors),
            races.Sum(r => r.TubTrips),
            races.Sum(r => r.TripsAtTub),
            races.Sum(r => r.TripsAbandoned),
            races.Sum(r => r.TripsCrashed),
            races.Sum(r => r.TripsCutByRestart),
            races.Count == 0 ? 0 : races.Max(r => r.MostBalesBeyondPlan),
            races.Count(r => r.MostBalesBeyondPlan > DrivingWatch.BalesBeyondPlanLimit),
            races.Count == 0 ? 0 : races.Max(r => r.LongestAtFenceSeconds),
            races.Sum(r => r.AtFenceOverLimit),
            races.Count == 0 ? 0 : races.Max(r => r.LongestPinnedSeconds),
            races.Sum(r => r.PinnedOverLimit),
            races.Sum(r => r.EarlyCrashes),
            races.Count(r => r.Restarted),
            Percentile([.. races.Where(r => r.Win).Select(r => r.SimSeconds).Order()], 0.5));
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public string ToText()
    {
        var b = new StringBuilder();
        b.AppendLine(" level  races   win %  median s  p95 s  max s  player bales  player crashed  crashes  respawns");
        foreach (var l in Lines.Append(Total)) b.AppendLine(Row(l));
        b.AppendLine();
        // The headings are spaced by hand to match the field widths in the row format below, so a
        // changed width needs both heading lines changed. The limits in them (600 s, 10 s) are
        // plain text and do not follow the constants.
        b.AppendLine(" level  racers without  outside-farm  races    respawns  first cut after respawn, s  no cut    never   its grass  errors");
        b.AppendLine("        a field         moments       > 600 s  judged    median   p95    max        in 10 s   cut     all bare");
        foreach (var l in Lines.Append(Total))
            b.AppendLine(string.Create(Invariant,
                $" {Name(l),5}  {l.RacersWithoutField,14}  {l.OutsideMoments,12}  {l.Overlong,7}  {l.RespawnsJudged,8}  {l.FirstCutMedian,6:F1}  {l.FirstCutP95,5:F1}  {l.FirstCutMax,5:F1}  {l.RespawnsWithoutCut,9}  {l.RespawnsNeverCut,6}  {l.RespawnsBareMeanwhile,9}  {l.Errors,6}"));
        b.AppendLine();
        b.AppendLine(" level  rival tub trips                                   at tub %  most bales   races over  at the fence, s     pinned, s");
        b.AppendLine("        started  at tub  abandoned  crashed  cut by restart  (>= 95)   beyond plan  plan + 2    longest  over 3 s   longest  over 3 s");
        foreach (var l in Lines.Append(Total))
            b.AppendLine(string.Create(Invariant,
                $" {Name(l),5}  {l.TubTrips,7}  {l.TripsAtTub,6}  {l.TripsAbandoned,9}  {l.TripsCrashed,7}  {l.TripsCutByRestart,14}  {l.TripsAtTubPercent,7:F1}  {l.MostBalesBeyondPlan,11:+0;-0;0}  {l.RacesOverBalePlan,10}  {l.LongestAtFenceSeconds,7:F1}  {l.AtFenceOverLimit,8}   {l.LongestPinnedSeconds,7:F1}  {l.PinnedOverLimit,8}"));
        b.AppendLine();
        // The median covers won races only and shows 0.0 when a level had no win.
        b.AppendLine(" level  median winning  pause-panel  crashes in the first 5 s");
        b.AppendLine("        race, s         restarts     of a start, restart or retry");
        foreach (var l in Lines.Append(Total))
            b.AppendLine(string.Create(Invariant, $" {Name(l),5}  {l.MedianWinSeconds,14:F1}  {l.Restarts,11}  {l.EarlyCrashes,12}"));
        b.AppendLine();
        b.AppendLine("Tub trips: a trip starts when a rival's destination becomes its tub and reaches it when its trolley unloads");
        b.AppendLine("there; the share counts trips that ended while the rival drove on (a crash, a pause-panel restart or the");
        b.AppendLine("race's end leaves a trip unjudged). Bales beyond plan: the most a rival's trolley held beyond the bales it");
        b.AppendLine("set out to collect before its trip. At the fence: time a harvester's body stays where the fence holds it, sliding");
        b.AppendLine("along it or not (for information). Pinned: time it stays there within 1 unit of one spot, getting nowhere.");
        b.AppendLine();
        b.AppendLine("First cut: seconds from a respawn to the first blade of grass the rival cuts, counting only seconds in which");
        b.AppendLine("a field of its colour had grass left; a respawn is judged unless the rival crashes again or the race ends");
        b.AppendLine("within those 10 s. \"Its grass all bare\": respawns during which every field of the rival's colour was mown");
        b.AppendLine("bare for a while (no rival can cut then; the fields grow back 5 s after their last cut).");
        return b.ToString();
    }

    private static string Row(LevelLine l) => string.Create(Invariant,
        $" {Name(l),5}  {l.Races,5}  {l.WinPercent,6:F1}  {l.MedianSeconds,8:F1}  {l.P95Seconds,5:F0}  {l.MaxSeconds,5:F0}  {l.PlayerBales,12:F2}  {l.LossesByCrash,14}  {l.Crashes,7}  {l.Respawns,8}");

    /// <summary>
    /// Level 0 marks the total, as set in the constructor.
    /// </summary>
    private static string Name(LevelLine l) => l.Level == 0 ? "all" : l.Level.ToString(Invariant);

    public string ToCsv()
    {
        var b = new StringBuilder();
        b.AppendLine("level,races,win_percent,median_s,p95_s,max_s,player_bales_mean,player_crashed,crashes,respawns,racers_without_field,outside_moments,races_over_600s,respawns_judged,first_cut_median_s,first_cut_p95_s,first_cut_max_s,respawns_without_cut_10s,respawns_never_cut,respawns_bare_meanwhile,errors,tub_trips,tub_trips_at_tub,tub_trips_abandoned,tub_trips_crashed,tub_trips_cut_by_restart,tub_trips_at_tub_percent,most_bales_beyond_plan,races_over_bale_plan,longest_at_fence_s,at_fence_over_3s,longest_pin_s,pins_over_3s,early_crashes,restarts,median_win_s");
        // Values must follow the order of the header's names. The "all" row comes last, so summing
        // a count column in a spreadsheet counts each race's share twice unless that row is
        // dropped.
        foreach (var l in Lines.Append(Total))
            b.AppendLine(string.Create(Invariant,
                $"{Name(l)},{l.Races},{l.WinPercent:F2},{l.MedianSeconds:F2},{l.P95Seconds:F2},{l.MaxSeconds:F2},{l.PlayerBales:F3},{l.LossesByCrash},{l.Crashes},{l.Respawns},{l.RacersWithoutField},{l.OutsideMoments},{l.Overlong},{l.RespawnsJudged},{l.FirstCutMedian:F2},{l.FirstCutP95:F2},{l.FirstCutMax:F2},{l.RespawnsWithoutCut},{l.RespawnsNeverCut},{l.RespawnsBareMeanwhile},{l.Errors},{l.TubTrips},{l.TripsAtTub},{l.TripsAbandoned},{l.TripsCrashed},{l.TripsCutByRestart},{l.TripsAtTubPercent:F2},{l.MostBalesBeyondPlan},{l.RacesOverBalePlan},{l.LongestAtFenceSeconds:F2},{l.AtFenceOverLimit},{l.LongestPinnedSeconds:F2},{l.PinnedOverLimit},{l.EarlyCrashes},{l.Restarts},{l.MedianWinSeconds:F2}"));
        return b.ToString();
    }
}
