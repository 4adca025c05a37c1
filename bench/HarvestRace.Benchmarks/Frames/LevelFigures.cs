/*
 * Boils one level's frame log, comma-separated text under a header row, down to summary figures
 * and formats them as a table row. From reads the lines once, collecting work times and a sum per
 * part, then sorts the times for the ranks and divides the sums by the total. The order of Parts
 * is shared by Shares, the Pct calls in Row and the percent columns of Header, so they must change
 * together.
 */
using System.Globalization;

namespace HarvestRace.Benchmarks.Frames;

/// <summary>One level's frame figures from the program's frame log: work time, and the mean share of each part.</summary>
public sealed record LevelFigures(int Level, int Frames, double Min, double Median, double P99, double Max, int Over33, double LoadFrame, double[] Shares, int Collections)
{
    /// <summary>The parts, by their frame log column; a log from a build without a column counts it as zero.</summary>
    public static readonly string[] Parts = ["simulation", "grass", "upload", "shapes", "effects", "ui", "present", "gcPause"];

    public const string Header =
        "level  frames   min  median    p99    max  >33ms  load ms |  sim%  grass%  upload%  shapes%  effects%  ui%  present%  gc%  rest% | gen0";

    /// <summary>The game scene's frames after its first second, at most <paramref name="limit"/> of them.</summary>
    public static LevelFigures From(int level, IEnumerable<string> lines, int limit)
    {
        var work = new List<double>();
        var sums = new double[Parts.Length];
        var collections = 0;
        var load = 0.0;
        using var rows = lines.GetEnumerator();
        if (!rows.MoveNext()) return new LevelFigures(level, 0, 0, 0, 0, 0, 0, load, sums, collections);
        var header = rows.Current.Split(',');
        var columns = Parts.Select(p => Array.IndexOf(header, p)).ToArray();
        var collectionsColumn = Array.IndexOf(header, "collections");
        while (rows.MoveNext())
        {
            var f = rows.Current.Split(',');
            // Scene, seconds and work time are read by fixed position, the parts by header name. A
            // row shorter than the header is skipped, which keeps those indexes in range.
            if (f.Length < header.Length || f[1] != "GameScene") continue;
            var seconds = Number(f[2]);
            // Frames of the first second feed only the load figure, their longest time, so they
            // can't skew the median or the shares.
            if (seconds < 1.0)
            {
                load = Math.Max(load, Number(f[3]));
                continue;
            }
            if (work.Count == limit) break;
            work.Add(Number(f[3]));
            for (var p = 0; p < Parts.Length; p++)
                if (columns[p] >= 0) sums[p] += Number(f[columns[p]]);
            if (collectionsColumn >= 0) collections += int.Parse(f[collectionsColumn], CultureInfo.InvariantCulture);
        }
        var sorted = work.Order().ToArray();
        // The floor keeps the division defined when no frame was counted: the shares come out as
        // 0, not NaN.
        var total = Math.Max(1e-9, work.Sum());
        var shares = sums.Select(s => s / total).ToArray();
        if (sorted.Length == 0) return new LevelFigures(level, 0, 0, 0, 0, 0, 0, load, shares, collections);
        // With 10 frames the median is sorted[4], the lower middle one, and P99 is sorted[9], the
        // same as Max.
        return new LevelFigures(level, sorted.Length, sorted[0], Rank(sorted, 0.5), Rank(sorted, 0.99), sorted[^1],
            sorted.Count(w => w > 33.0), load, shares, collections);
    }

    public string Row()
    {
        // Work time that no part accounts for: shares adding up to 0.93 leave 7%.
        var rest = Math.Max(0, 1 - Shares.Sum());
        return string.Create(CultureInfo.InvariantCulture,
            $"{Level,5}  {Frames,6}  {Min,4:0.0}  {Median,6:0.0}  {P99,5:0.0}  {Max,5:0.0}  {Over33,5}  {LoadFrame,7:0} | {Pct(0),4}  {Pct(1),6}  {Pct(2),7}  {Pct(3),7}  {Pct(4),8}  {Pct(5),3}  {Pct(6),8}  {Pct(7),3}  {rest * 100,5:0} | {Collections,4}");

        string Pct(int p) => (Shares[p] * 100).ToString("0", CultureInfo.InvariantCulture);
    }

    // Nearest rank, as the program's own summary counts it.
    private static double Rank(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
