using HarvestRace.Benchmarks.Soak;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// The short soak: the bot plays every level (retrying what it loses) and the game goes round to level 1 again
/// in a freshly loaded game scene, and nothing is left over. The long one is
/// `dotnet run -c Release --project bench/HarvestRace.Benchmarks -- soak --results 500`.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void A_pass_over_every_level_and_the_wrap_to_the_first_end_clean_and_leave_nothing_behind()
    {
        using var soak = new SoakRun(seed: 1);

        var report = soak.Run(results: 100, maxFrames: 60 * 60 * 40, untilPass: 2);

        Assert.Empty(report.Errors);
        Assert.Equal(Enumerable.Range(1, 8), report.Results.Where(r => r.Win).Select(r => r.Level));
        var starts = report.PassStarts;
        Assert.Equal(2, starts.Count);
        // Both passes start from a freshly built game scene; only what outlives a reload could differ.
        Assert.Equal((starts[0].Components, starts[0].Objects, starts[0].Routines, starts[0].Tweens), (starts[1].Components, starts[1].Objects, starts[1].Routines, starts[1].Tweens));
        Assert.InRange(starts[1].ManagedBytes - starts[0].ManagedBytes, long.MinValue, SoakReport.ManagedGrowthBound);
    }
}
