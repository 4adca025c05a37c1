/*
 * Draws a sweep table as one PNG with two vertical scales over a shared level axis. Save adds the
 * win bars on the left axis, then three race-length lines tied to the right axis, fixes both
 * ranges by hand and writes the file.
 */
using ScottPlot;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>The sweep as a picture: win % by level (bars, left axis) and race length by level (lines, right axis).</summary>
public static class SweepChart
{
    public static void Save(SweepTable table, string path, int races)
    {
        var plot = new Plot();
        var levels = table.Lines.Select(l => (double)l.Level).ToArray();

        var bars = plot.Add.Bars(table.Lines.Select(l => new Bar
        {
            Position = l.Level,
            Value = l.WinPercent,
            Label = l.WinPercent.ToString("F1", System.Globalization.CultureInfo.InvariantCulture),
            FillColor = Colors.SeaGreen.WithAlpha(0.75),
        }).ToList());
        bars.LegendText = "win % (left)";
        plot.Axes.Left.Label.Text = "player win %";
        // The range runs past 100 to leave room for the label above a full bar.
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);

        var right = plot.Axes.Right;
        right.Label.Text = "race length, simulated s";
        foreach (var (name, pick, color) in new (string, Func<LevelLine, double>, Color)[]
                 {
                     ("median s (right)", l => l.MedianSeconds, Colors.RoyalBlue),
                     ("p95 s (right)", l => l.P95Seconds, Colors.DarkOrange),
                     ("max s (right)", l => l.MaxSeconds, Colors.Crimson),
                 })
        {
            var line = plot.Add.Scatter(levels, table.Lines.Select(pick).ToArray());
            // Without this the seconds would be plotted against the left axis and its 0 to 105
            // range.
            line.Axes.YAxis = right;
            line.LegendText = name;
            line.Color = color;
            line.LineWidth = 2;
            line.MarkerSize = 7;
        }
        // The top is 10% above the longest race but at least 60: 80 s gives 88, while 40 s gives
        // 44 and so 60. Max throws on an empty sequence, so the table needs at least one line.
        plot.Axes.SetLimitsY(0, Math.Max(60, table.Lines.Max(l => l.MaxSeconds) * 1.1), right);

        plot.Axes.Bottom.Label.Text = "level";
        // Manual ticks put a whole-number label at each level in the table and nothing between
        // them.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            [.. table.Lines.Select(l => new Tick(l.Level, l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)))]);
        plot.Title($"Balance sweep: {races} seeded autoplay races");
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 900, 520);
    }
}
