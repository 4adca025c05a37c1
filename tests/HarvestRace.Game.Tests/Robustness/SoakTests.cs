using HarvestRace.Benchmarks.Soak;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// The short soak: the bot plays every level and goes round again after the last one (the game scene is loaded
/// anew), and nothing is left over. The long one is `dotnet run -c Release --project bench/HarvestRace.Benchmarks -- soak`.
/// </summary>
public sealed class SoakTests
{
    [Fact]
    public void Two_passes_over_every_level_end_clean_and_leave_nothing_behind()
    {
        using var soak = new SoakRun(seed: 1);

        // Seed 1 wins all eight levels on the first pass; two more results take the game round to level 1 twice.
        var report = soak.Run(results: 10, maxFrames: 60 * 60 * 30);

        Assert.Empty(report.Errors);
        Assert.Equal(10, report.Results.Count);
        Assert.Equal(Enumerable.Range(1, 8), report.Results.Take(8).Select(r => r.Level));
        var starts = report.PassStarts;
        Assert.True(starts.Count >= 2, $"the game never went round: {starts.Count} pass start(s)");
        // Every pass starts from a freshly built game scene; only what survives a reload can differ.
        Assert.All(starts, s => Assert.Equal((starts[0].Components, starts[0].Objects, starts[0].Routines, starts[0].Tweens), (s.Components, s.Objects, s.Routines, s.Tweens)));
        Assert.InRange(starts[^1].ManagedBytes - starts[0].ManagedBytes, long.MinValue, SoakReport.ManagedGrowthBound);
    }
}
