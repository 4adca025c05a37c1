using System.Diagnostics;

namespace HarvestRace.World.Analytics;

/// <summary>
/// The queues of one run, quitting together: the first to shut down starts the flush of all of them and sets the
/// one moment by which all must be done, so quitting waits at most one bound however many queues there are and
/// however long a stalled write holds any of them.
/// </summary>
public sealed class QueueShutdown
{
    private readonly List<AnalyticsEventQueue> _queues = [];
    private readonly object _gate = new();
    private long? _startedAt;
    private TimeSpan _bound;

    internal void Add(AnalyticsEventQueue queue)
    {
        lock (_gate) _queues.Add(queue);
    }

    /// <summary>Starts every queue's flush (the first call only) and returns how long a queue may still wait.</summary>
    internal TimeSpan Begin(TimeSpan bound)
    {
        AnalyticsEventQueue[] all;
        lock (_gate)
        {
            if (_startedAt is { } started) return Left(started, _bound);
            _startedAt = Stopwatch.GetTimestamp();
            _bound = bound;
            all = [.. _queues];
        }
        foreach (var q in all) q.BeginClosing();
        return bound;
    }

    private static TimeSpan Left(long started, TimeSpan bound)
    {
        var left = bound - Stopwatch.GetElapsedTime(started);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
