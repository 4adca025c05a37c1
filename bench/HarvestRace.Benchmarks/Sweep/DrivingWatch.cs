using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;

namespace HarvestRace.Benchmarks.Sweep;

/// <summary>
/// How the harvesters of one race drive, looked at after every frame: how long each stays against the fence
/// without a break (sliding along it or not), how long the fence pins each (holds it while it gets nowhere), and
/// each rival's tub trips (a trip begins when its destination becomes its tub, and ends when
/// the destination moves on, the rival crashes, a restart puts it back at its start or the race ends; it reached the
/// tub when its trolley unloaded there) with the bales it carries beyond the trip's plan.
/// </summary>
internal sealed class DrivingWatch
{
    /// <summary>A body centre this close to where the fence holds it counts as standing against the fence.</summary>
    private const float AtFence = 0.05f;

    /// <summary>Pinned by the fence longer than this is a fault.</summary>
    public const double PinnedLimit = 3;

    /// <summary>
    /// A harvester against the fence that stays within this distance of one spot gets nowhere: it is pinned. One that
    /// slides along the fence at any useful speed leaves it within a fraction of a second.
    /// </summary>
    public const float PinnedRadius = 1f;

    /// <summary>Bales a rival may carry beyond its trip's plan: ones it mows on its way to the tub.</summary>
    public const int BalesBeyondPlanLimit = 2;

    private readonly Dictionary<AbstractVehicleController, double> _atFenceSince = [];
    private readonly Dictionary<AbstractVehicleController, Pin> _pins = [];
    private readonly Dictionary<AIVehicleController, Trip> _trips = [];

    /// <summary>The longest stay against the fence without a break, slides included; for information.</summary>
    public double LongestAtFenceSeconds { get; private set; }

    /// <summary>Stays against the fence longer than <see cref="PinnedLimit"/>, slides included; for information.</summary>
    public int AtFenceOverLimit { get; private set; }

    public double LongestPinnedSeconds { get; private set; }
    public int PinnedOverLimit { get; private set; }
    public int TubTrips { get; private set; }
    public int TripsAtTub { get; private set; }
    public int TripsAbandoned { get; private set; }
    public int TripsCrashed { get; private set; }

    /// <summary>Trips under way when the pause panel restarted the race: cut short by the player, not given up by the rival.</summary>
    public int TripsCutByRestart { get; private set; }
    public int MostBalesBeyondPlan { get; private set; }

    public void Observe(LevelEngine level, IEnumerable<AbstractVehicleController> racers, double now)
    {
        foreach (var racer in racers)
        {
            WatchFence(level, racer, now);
            if (racer is AIVehicleController rival) WatchTrip(level, rival);
        }
    }

    /// <summary>
    /// The race restarts before this frame is looked at: the trips under way are cut short (the reset gives every
    /// rival a field to make for, which would otherwise read as trips given up), and stays and pins end.
    /// </summary>
    public void Restarted(double now)
    {
        TripsCutByRestart += _trips.Count;
        Finish(now);
    }

    /// <summary>The race ended: trips, stays and pins still open end with it, judged as far as they went.</summary>
    public void Finish(double now)
    {
        foreach (var since in _atFenceSince.Values) JudgeStay(now - since);
        foreach (var pin in _pins.Values) JudgePin(now - pin.Since);
        _atFenceSince.Clear();
        _pins.Clear();
        _trips.Clear();
    }

    private void WatchFence(LevelEngine level, AbstractVehicleController racer, double now)
    {
        var position = racer.vehicle.Transform.Position;
        var against = racer.IsAlive && level.Farm is { } farm && -farm.Beyond(position) <= racer.fenceClearance + AtFence;
        if (!against)
        {
            if (_atFenceSince.Remove(racer, out var since)) JudgeStay(now - since);
            if (_pins.Remove(racer, out var pin)) JudgePin(now - pin.Since);
            return;
        }
        _atFenceSince.TryAdd(racer, now);
        var spot = Ground(position);
        if (!_pins.TryGetValue(racer, out var held))
        {
            _pins[racer] = new Pin(now, spot);
            return;
        }
        if (Vector2.Distance(spot, held.Spot) <= PinnedRadius) return;
        // It got somewhere along the fence: any pin so far ends, and a new one could begin here.
        JudgePin(now - held.Since);
        _pins[racer] = new Pin(now, spot);
    }

    private void JudgeStay(double seconds)
    {
        LongestAtFenceSeconds = Math.Max(LongestAtFenceSeconds, seconds);
        if (seconds > PinnedLimit) AtFenceOverLimit++;
    }

    private void JudgePin(double seconds)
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

    private readonly record struct Pin(double Since, Vector2 Spot);

    private sealed class Trip
    {
        public bool Reached;
    }
}
