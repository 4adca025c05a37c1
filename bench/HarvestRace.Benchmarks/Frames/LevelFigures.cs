using System.Globalization;

namespace HarvestRace.Benchmarks.Frames;

/// <summary>One level's frame figures from the program's frame log: work time, and the mean share of each part.</summary>
public sealed record LevelFigures(int Level, int Frames, double Min, double Median, double P99, double Max, int Over33, double LoadFrame, double[] Shares, int Collections)
{
    /// <summary>The parts in the frame log's order, after the work time.</summary>
    public static readonly string[] Parts = ["simulation", "grass", "shapes", "effects", "ui", "present", "gc"];

    public const string Header =
        "level  frames   min  median    p99    max  >33ms  load ms |  sim%  grass%  shapes%  effects%  ui%  present%  gc%  rest% | gen0";

    /// <summary>The game scene's frames after its first second, at most <paramref name="limit"/> of them.</summary>
    public static LevelFigures From(int level, IEnumerable<string> lines, int limit)
    {
        var work = new List<double>();
        var sums = new double[Parts.Length];
        var collections = 0;
        var load = 0.0;
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split(',');
            if (f.Length < 12 || f[1] != "GameScene") continue;
            var seconds = Number(f[2]);
            if (seconds < 1.0)
            {
                load = Math.Max(load, Number(f[3]));
                continue;
            }
            if (work.Count == limit) break;
            work.Add(Number(f[3]));
            for (var p = 0; p < Parts.Length; p++) sums[p] += Number(f[4 + p]);
            collections += int.Parse(f[11], CultureInfo.InvariantCulture);
        }
        var sorted = work.Order().ToArray();
        var total = Math.Max(1e-9, work.Sum());
        var shares = sums.Select(s => s / total).ToArray();
        if (sorted.Length == 0) return new LevelFigures(level, 0, 0, 0, 0, 0, 0, load, shares, collections);
        return new LevelFigures(level, sorted.Length, sorted[0], Rank(sorted, 0.5), Rank(sorted, 0.99), sorted[^1],
            sorted.Count(w => w > 33.0), load, shares, collections);
    }

    public string Row()
    {
        var rest = Math.Max(0, 1 - Shares.Sum());
        return string.Create(CultureInfo.InvariantCulture,
            $"{Level,5}  {Frames,6}  {Min,4:0.0}  {Median,6:0.0}  {P99,5:0.0}  {Max,5:0.0}  {Over33,5}  {LoadFrame,7:0} | {Pct(0),4}  {Pct(1),6}  {Pct(2),7}  {Pct(3),8}  {Pct(4),3}  {Pct(5),8}  {Pct(6),3}  {rest * 100,5:0} | {Collections,4}");

        string Pct(int p) => (Shares[p] * 100).ToString("0", CultureInfo.InvariantCulture);
    }

    // Nearest rank, as the program's own summary counts it.
    private static double Rank(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
