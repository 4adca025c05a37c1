/*
 * Times races by hand in one of two modes, printing one table row per case. Run warms up on a
 * small synthetic race, then walks each pairing of harvester and blade counts or, given --shipped,
 * hands over to Shipped for the game's own levels. Each case builds a new race, lets it settle for
 * 30 simulated seconds at 60 frames each, and reads the clock and the allocation counter around
 * the measured frames alone.
 */
using System.Diagnostics;
using System.Globalization;

namespace HarvestRace.Benchmarks;

/// <summary>
/// A quick stopwatch look at the race (no BenchmarkDotNet statistics): simulated seconds per wall second,
/// allocation per frame and the mowing share for each size asked for. For profiling between changes; the
/// figures that count come from <see cref="RaceSpeedBenchmarks"/>.
/// </summary>
public static class RaceProfile
{
    public static int Run(string[] args)
    {
        var harvesters = Ints(args, "--harvesters", [1, 4, 8, 16]);
        var points = Ints(args, "--points", [1_000, 10_000, 50_000]);
        // A list parses here too, but just its first number counts: 5,10 measures 5 simulated
        // seconds, or 300 frames.
        var seconds = Ints(args, "--seconds", [20])[0];
        // Past the JIT's tiers first: a short run otherwise measures the compiler.
        using (var warm = new RaceLevel(4, 4_000)) warm.Run(60 * 600);
        if (args.Contains("--shipped")) return Shipped(Ints(args, "--shipped", [1, 2, 3, 4, 5, 6, 7, 8]), seconds);
        Console.WriteLine("harvesters  points/field  sim s/wall s  KB/frame  units/step");
        foreach (var h in harvesters)
            foreach (var p in points)
            {
                using var race = new RaceLevel(h, p);
                race.Run(60 * 30);
                // Keeps the settling frames' harvest out of the units/step column.
                race.ResetCounts();
                var frames = seconds * 60;
                // Counts this thread's allocations only, so work on other threads would not show
                // in KB/frame.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                race.Run(frames);
                watch.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                var speed = seconds / watch.Elapsed.TotalSeconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{h,10}  {race.PointsPerField,12}  {speed,12:F0}  {allocated / 1024.0 / frames,8:F1}  {race.MowingShare,10:F2}"));
            }
        return 0;
    }

    private static int Shipped(int[] levels, int seconds)
    {
        // Warms on the last level listed and disposes that race before the first measured one
        // boots.
        using (var warm = new ShippedRace(levels[^1]))
        {
            warm.Engine.RunFrames(60 * 300);
        }
        Console.WriteLine("level  sim s/wall s  KB/frame");
        foreach (var level in levels)
        {
            using var race = new ShippedRace(level);
            race.Engine.RunFrames(60 * 30);
            var frames = seconds * 60;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            race.Engine.RunFrames(frames);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {seconds / watch.Elapsed.TotalSeconds,12:F0}  {allocated / 1024.0 / frames,8:F1}  {race.Name}"));
        }
        return 0;
    }

    private static int[] Ints(string[] args, string name, int[] fallback)
    {
        var i = Array.IndexOf(args, name);
        // An option that is absent or has no value after it gives the fallback: --shipped
        // --seconds 5 runs levels 1 to 8 for 5 seconds each.
        if (i < 0 || i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return fallback;
        return [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
    }
}
