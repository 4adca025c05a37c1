using HarvestRace.Autoplay;
using HarvestRace.Benchmarks.Sweep;

namespace HarvestRace.Benchmarks.Tests.Regression;

/// <summary>
/// A pause-panel restart puts every rival back at its start, heading for a field: a tub trip under way then is cut
/// short by the player, and the sweep must not count it as a trip the rival gave up.
/// </summary>
public sealed class TripsCutByRestartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-sweep-restart-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_trip_under_way_at_a_restart_is_cut_short_not_abandoned()
    {
        // The session that starts at level 2 with seed 1: its tenth race (level 2 again, after wins and retries) is
        // restarted while Yellow is on its way to the tub; the watch used to count that trip as abandoned.
        var races = SweepRace.PlaySession(2, 1, _dir, DriverProfile.Expert, races: 10, restarts: true);

        var restarted = Assert.Single(races, r => r.Restarted);
        Assert.Equal(2, restarted.Level);
        Assert.True(restarted.TripsCutByRestart >= 1, $"trips cut by the restart: {restarted.TripsCutByRestart}");
        Assert.All(races, r => Assert.Equal(0, r.TripsAbandoned));
    }
}
