using HarvestRace.World.Platform;
namespace HarvestRace.World.Analytics;

/// <summary>Settings of one service's event queue.</summary>
public sealed class AnalyticsQueueOptions
{
    /// <summary>The durable queue file, one JSON line per event.</summary>
    public required string FilePath { get; init; }

    /// <summary>Where the queue reports trouble: the log of the engine it serves.</summary>
    public required Log Log { get; init; }

    /// <summary>None: events are only kept on disk.</summary>
    public AnalyticsEndpoint? Endpoint { get; init; }

    /// <summary>The most events the queue holds; over it the oldest are dropped.</summary>
    public int MaxEvents { get; init; } = 10_000;

    /// <summary>How often the background writer looks for new events.</summary>
    public TimeSpan WriterInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The longest queue file read at start-up. Far more than the most events ever held take; a longer file is
    /// not ours to read whole at every start, so it is moved aside and the queue starts empty.
    /// </summary>
    public long MaxFileBytes { get; init; } = 16L << 20;

    public int BatchSize { get; init; } = 100;

    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long quitting may wait for the queue file to be brought up to date.</summary>
    public TimeSpan ShutdownWait { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>The run's queues that quit together, within one <see cref="ShutdownWait"/> for all; none quits alone.</summary>
    public QueueShutdown? Shutdown { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Replaces the disk (tests simulate full disks and unreadable files through it).</summary>
    internal IQueueStore? Store { get; init; }
}
