using System.Globalization;

namespace HarvestRace.Benchmarks.Soak;

/// <summary>
/// `soak [--results N] [--seed S]`: plays N level results headless with the bot and prints what was alive at
/// each pass over the levels, then the verdict. Exit code 0 when nothing went wrong, nothing leaked and the
/// managed heap stayed within its bound.
/// </summary>
public static class SoakCommand
{
    /// <summary>Ten simulated minutes: the shipped levels take one or two.</summary>
    private const double LongRaceSeconds = 600;

    public static int Run(int results, int seed)
    {
        Console.WriteLine($"soak: {results} level results, seed {seed}");
        Console.WriteLine(" result   pass  level  wins  sim s   components  objects  routines  tweens  managed MB  analytics held");
        var wins = 0;
        var printedPass = 0;
        using var soak = new SoakRun(seed);
        var report = soak.Run(results, (r, sample) =>
        {
            if (r.Win) wins++;
            var count = soak.Session.Results.ResultCount;
            // Every race of the first two passes, then the first race of each pass.
            if (sample is null || (sample.Cycle > 2 && (sample.Level != 1 || sample.Cycle == printedPass))) return;
            printedPass = sample.Cycle;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count,7}  {sample.Cycle,5}  {sample.Level,5}  {wins,4}  {soak.Engine.Clock.Time,6:F0}   {sample.Components,10}  {sample.Objects,7}  {sample.Routines,8}  {sample.Tweens,6}  {sample.ManagedBytes / 1048576.0,10:F1}  {sample.AnalyticsHeld,14}"));
        });
        return Verdict(report);
    }

    public static int Verdict(SoakReport report)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"results {report.Results.Count} (wins {report.Wins}, losses {report.Results.Count - report.Wins}), race starts {report.Samples.Count}, frames {report.Frames}, simulated {report.SimSeconds:F0} s in {report.Wall.TotalSeconds:F1} s wall ({report.SimSeconds / report.Wall.TotalSeconds:F0}x)"));
        var starts = report.PassStarts;
        Console.WriteLine($"pass starts (level 1, fresh game scene): {starts.Count}; spread over them: components {report.PassSpread(s => s.Components)}, objects {report.PassSpread(s => s.Objects)}, routines {report.PassSpread(s => s.Routines)}, tweens {report.PassSpread(s => s.Tweens)}");
        Console.WriteLine($"spread within a level's race starts (earlier levels' tubs, retries): components {report.LevelSpread(s => s.Components)}, objects {report.LevelSpread(s => s.Objects)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap at pass starts: growth {report.ManagedGrowth / 1024.0:F0} KB from pass 2 to the last (allowed {report.ManagedGrowthAllowed / 1024} KB: {SoakReport.ManagedGrowthBound / 1024} KB and {SoakReport.BytesPerHeldEvent} B per analytics event held meanwhile); peak at any race start {report.ManagedPeak / 1048576.0:F1} MB; data folder {report.DataFolderBytes / 1024.0:F0} KB"));
        // Not part of the verdict (nothing broke), but a race nobody finishes for many minutes is worth a look.
        var longRaces = report.Results.Where(r => r.SimSeconds > LongRaceSeconds).ToList();
        var longest = report.Results.MaxBy(r => r.SimSeconds);
        if (longest is not null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"races longer than {LongRaceSeconds:F0} simulated s: {longRaces.Count}; longest: level {longest.Level} ({longest.ResultText}, {longest.SimSeconds:F0} s, player bales {longest.PlayerBales})"));
        foreach (var (text, n) in report.Warnings.OrderByDescending(w => w.Value).Take(10)) Console.WriteLine($"warning x{n}: {text}");
        foreach (var e in report.Errors.Take(20)) Console.WriteLine("ERROR " + e);
        var leaks = report.PassSpread(s => s.Components) + report.PassSpread(s => s.Objects) + report.PassSpread(s => s.Routines) + report.PassSpread(s => s.Tweens);
        var ok = report.Errors.Count == 0 && leaks == 0 && report.ManagedGrowth <= report.ManagedGrowthAllowed && starts.Count >= 2;
        Console.WriteLine(ok ? "soak: PASS" : "soak: FAIL");
        return ok ? 0 : 1;
    }
}
