namespace HarvestRace.Desktop.Window;

/// <summary>
/// Frame times from the start of a frame to its picture being handed over, without the pause that keeps 60
/// frames a second (on a display with vertical sync the wait for it is inside). Summarised as minimum, median
/// and 99th percentile.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> _ms = [];

    public int Count => _ms.Count;

    public void Add(double milliseconds)
    {
        if (double.IsFinite(milliseconds) && milliseconds >= 0) _ms.Add(milliseconds);
    }

    public (double Min, double Median, double P99, double Max) Summary()
    {
        if (_ms.Count == 0) return (0, 0, 0, 0);
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        return (sorted[0], Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        var rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public override string ToString()
    {
        var (min, median, p99, max) = Summary();
        return FormattableString.Invariant($"frame times over {Count} frames (ms): min {min:0.00}, median {median:0.00}, p99 {p99:0.00}, max {max:0.00}");
    }
}
