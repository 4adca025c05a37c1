using System.Diagnostics;
using System.Globalization;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>
/// What a sweep worker spent, named in its last line: processor seconds (all its threads), collections by
/// generation, the time the program stood still for them, and the bytes it allocated.
/// </summary>
public readonly record struct WorkerCost(double CpuSeconds, int Gen0, int Gen1, int Gen2, double PauseSeconds, long AllocatedBytes)
{
    public static readonly WorkerCost None = default;

    public static WorkerCost Measure() => new(
        Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds,
        GC.CollectionCount(0) - GC.CollectionCount(1),
        GC.CollectionCount(1) - GC.CollectionCount(2),
        GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalSeconds,
        GC.GetTotalAllocatedBytes());

    public WorkerCost Plus(WorkerCost o) =>
        new(CpuSeconds + o.CpuSeconds, Gen0 + o.Gen0, Gen1 + o.Gen1, Gen2 + o.Gen2, PauseSeconds + o.PauseSeconds, AllocatedBytes + o.AllocatedBytes);

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"cost {CpuSeconds:R} {Gen0} {Gen1} {Gen2} {PauseSeconds:R} {AllocatedBytes}");

    /// <summary>A worker's last line; null when it is not one (an older worker, or a line cut short).</summary>
    public static WorkerCost? Parse(string? line)
    {
        var parts = line?.Split(' ');
        if (parts is not ["cost", var cpu, var g0, var g1, var g2, var pause, var bytes]) return null;
        var c = CultureInfo.InvariantCulture;
        return double.TryParse(cpu, NumberStyles.Float, c, out var cs)
            && int.TryParse(g0, NumberStyles.Integer, c, out var n0)
            && int.TryParse(g1, NumberStyles.Integer, c, out var n1)
            && int.TryParse(g2, NumberStyles.Integer, c, out var n2)
            && double.TryParse(pause, NumberStyles.Float, c, out var ps)
            && long.TryParse(bytes, NumberStyles.Integer, c, out var b)
            ? new WorkerCost(cs, n0, n1, n2, ps, b)
            : null;
    }
}
