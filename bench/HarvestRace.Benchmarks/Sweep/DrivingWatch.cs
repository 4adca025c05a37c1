using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>
/// How the harvesters of one race drive, looked at after every frame: how long each stands against the fence
/// without a break, and each rival's tub trips (a trip begins when its destination becomes its tub, and ends when
/// the destination moves on, the rival crashes or the race ends; it reached the tub when its trolley unloaded there)
/// with the bales it carries beyond the trip's plan.
/// </summary>
internal sealed class DrivingWatch
{
    /// <summary>A body centre this close to where the fence holds it counts as standing against the fence.</summary>
    private const float AtFence = 0.05f;

    /// <summary>Standing against the fence longer than this without a break is a fault.</summary>
    public const double PinnedLimit = 3;

    /// <summary>Bales a rival may carry beyond its trip's plan: ones it mows on its way to the tub.</summary>
    public const int BalesBeyondPlanLimit = 2;

    private readonly Dictionary<AbstractVehicleController, double> _atFenceSince = [];
    private readonly Dictionary<AIVehicleController, Trip> _trips = [];

    public double LongestPinnedSeconds { get; private set; }
    public int PinnedOverLimit { get; private set; }
    public int TubTrips { get; private set; }
    public int TripsAtTub { get; private set; }
    public int TripsAbandoned { get; private set; }
    public int TripsCrashed { get; private set; }
    public int MostBalesBeyondPlan { get; private set; }

    public void Observe(LevelEngine level, IEnumerable<AbstractVehicleController> racers, double now)
    {
        foreach (var racer in racers)
        {
            WatchFence(level, racer, now);
            if (racer is AIVehicleController rival) WatchTrip(level, rival);
        }
    }

    /// <summary>The race ended: trips and fence stands still open end with it, the stands judged as far as they went.</summary>
    public void Finish(double now)
    {
        foreach (var since in _atFenceSince.Values) Judge(now - since);
        _atFenceSince.Clear();
        _trips.Clear();
    }

    private void WatchFence(LevelEngine level, AbstractVehicleController racer, double now)
    {
        var against = racer.IsAlive && level.Farm is { } farm && -farm.Beyond(racer.vehicle.Transform.Position) <= racer.fenceClearance + AtFence;
        if (against)
        {
            _atFenceSince.TryAdd(racer, now);
            return;
        }
        if (_atFenceSince.Remove(racer, out var since)) Judge(now - since);
    }

    private void Judge(double seconds)
    {
        LongestPinnedSeconds = Math.Max(LongestPinnedSeconds, seconds);
        if (seconds > PinnedLimit) PinnedOverLimit++;
    }

    private void WatchTrip(LevelEngine level, AIVehicleController rival)
    {
        var tub = level.GetGrassTubPositionOfColor(rival.GetVehicleColor);
        var bales = rival.GetTrolley.GrassHay;
        MostBalesBeyondPlan = Math.Max(MostBalesBeyondPlan, bales - rival.grasspileTarget);
        var onTrip = _trips.TryGetValue(rival, out var trip);
        if (!rival.IsAlive)
        {
            if (onTrip)
            {
                TripsCrashed++;
                _trips.Remove(rival);
            }
            return;
        }
        var headingForTub = Ground(rival.targetBody.Transform.Position) == Ground(tub);
        if (headingForTub && !onTrip)
        {
            TubTrips++;
            _trips[rival] = trip = new Trip();
            onTrip = true;
        }
        if (!onTrip) return;
        if (rival.GetTrolley.isUnloading) trip!.Reached = true;
        if (headingForTub) return;
        if (trip!.Reached) TripsAtTub++;
        else TripsAbandoned++;
        _trips.Remove(rival);
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private sealed class Trip
    {
        public bool Reached;
    }
}
