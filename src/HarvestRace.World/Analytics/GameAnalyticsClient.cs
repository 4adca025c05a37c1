/*
 * Stamps design events with UTC time and hands them to the queue, which does the storing and
 * uploading. Events are accepted before Initialize too, because neither overload checks
 * IsInitialized; Initialize sets that flag and starts the uploads.
 */
namespace HarvestRace.World.Analytics;

/// <summary>Our game-analytics client: design events are queued from the first call; initialising starts the uploads.</summary>
public sealed class GameAnalyticsClient : IGameAnalyticsClient, IDisposable
{
    private readonly AnalyticsEventQueue _queue;
    private readonly TimeProvider _time;

    public GameAnalyticsClient(AnalyticsEventQueue queue, TimeProvider? time = null)
    {
        _queue = queue;
        _time = time ?? TimeProvider.System;
    }

    public AnalyticsEventQueue Queue => _queue;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        _queue.StartUploads();
    }

    public void NewDesignEvent(string eventId) =>
        _queue.Enqueue(new QueuedEvent(QueuedEventKind.DesignEvent, Now(), eventId, null, null));

    public void NewDesignEvent(string eventId, float value) =>
        _queue.Enqueue(new QueuedEvent(QueuedEventKind.DesignEvent, Now(), eventId, value, null));

    public bool Shutdown(TimeSpan timeout) => _queue.Shutdown(timeout);

    /// <summary>
    /// Disposes the queue given to the constructor, so the client takes over its ownership and no
    /// one else should still need it.
    /// </summary>
    public void Dispose() => _queue.Dispose();

    private DateTime Now() => _time.GetUtcNow().UtcDateTime;
}
