using HarvestRace.World.Platform;
namespace HarvestRace.World.Analytics;

/// <summary>
/// Our social network app-events client. Initialisation reads the queue file in the background and then
/// completes on the main thread through the engine's dispatcher; only from then on does it report as initialised.
/// </summary>
public sealed class SocialAppEventsClient : ISocialAppEventsClient, IDisposable
{
    private readonly AnalyticsEventQueue _queue;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly TimeProvider _time;
    private readonly List<Action> _waiting = [];
    private readonly ManualResetEventSlim _completionPosted = new();
    private bool _started;
    private volatile bool _initialized;

    public SocialAppEventsClient(AnalyticsEventQueue queue, MainThreadDispatcher dispatcher, TimeProvider? time = null)
    {
        _queue = queue;
        _dispatcher = dispatcher;
        _time = time ?? TimeProvider.System;
    }

    public AnalyticsEventQueue Queue => _queue;

    public bool IsInitialized => _initialized;

    public void Initialize(Action onInitialized)
    {
        lock (_waiting)
        {
            if (_initialized)
            {
                _dispatcher.Post(onInitialized);
                return;
            }
            _waiting.Add(onInitialized);
            if (_started) return;
            _started = true;
        }
        _ = _queue.Loaded.ContinueWith(_ =>
        {
            _dispatcher.Post(Complete);
            _completionPosted.Set();
        }, TaskScheduler.Default);
    }

    /// <summary>Waits (at start-up only) until the completion is waiting for the main thread; returns whether it is.</summary>
    public bool WaitUntilReadyToComplete(TimeSpan timeout) => _completionPosted.Wait(timeout);

    public void ActivateApp() =>
        _queue.Enqueue(new QueuedEvent(QueuedEventKind.ActivateApp, Now(), null, null, null));

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        // The caller may change its table later; an empty one costs nothing to skip.
        KeyValuePair<string, object?>[]? copy = null;
        if (parameters is { Count: > 0 })
        {
            copy = new KeyValuePair<string, object?>[parameters.Count];
            var i = 0;
            foreach (var (key, value) in parameters) copy[i++] = new(key, value);
        }
        _queue.Enqueue(new QueuedEvent(QueuedEventKind.AppEvent, Now(), name, valueToSum, copy));
    }

    public bool Shutdown(TimeSpan timeout) => _queue.Shutdown(timeout);

    public void Dispose() => _queue.Dispose();

    private DateTime Now() => _time.GetUtcNow().UtcDateTime;

    // Main thread.
    private void Complete()
    {
        Action[] callbacks;
        lock (_waiting)
        {
            _initialized = true;
            callbacks = [.. _waiting];
            _waiting.Clear();
        }
        _queue.StartUploads();
        foreach (var callback in callbacks)
        {
            try { callback(); }
            catch (Exception e) { _queue.Log.Error($"SocialAppEventsClient -- Initialisation callback failed: {e}"); }
        }
    }
}
