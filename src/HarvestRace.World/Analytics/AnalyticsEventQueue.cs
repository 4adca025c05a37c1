using System.Collections.Concurrent;
using System.Diagnostics;
using HarvestRace.World.Platform;

namespace HarvestRace.World.Analytics;

/// <summary>
/// One service's events on their way out. The main thread only puts an event into an in-memory queue; a
/// background writer, waking a few times a second, turns it into a JSON line and appends it to the queue file;
/// once uploads are started and an endpoint is set, a background uploader sends the oldest events in batches and
/// removes them only after the endpoint took them. A file that cannot be read or written costs one log line and the events stay in
/// memory; the queue never grows past <see cref="AnalyticsQueueOptions.MaxEvents"/>.
/// </summary>
public sealed partial class AnalyticsEventQueue : IDisposable
{
    private readonly string _service;
    private readonly AnalyticsQueueOptions _options;
    private readonly IQueueStore _store;
    private readonly ConcurrentQueue<QueuedEvent> _incoming = new();
    private readonly SemaphoreSlim _wakeWriter = new(0);
    private readonly EventLineWriter _lines;
    private readonly TaskCompletionSource _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _hasWork = new(0);
    private readonly object _gate = new();
    private readonly Queue<Entry> _entries = new();
    private readonly Task _writer;
    private readonly object _uploaderGate = new();
    private Task? _uploader;
    // Read by the main thread without _gate, which the background threads hold across disk writes.
    private volatile int _held;
    private volatile bool _upToDate = true;
    private volatile int _accepting;
    private int _incomingCount;
    private volatile bool _closed;
    private long _nextId = 1;
    private int _overflowWarned;
    private bool _disposed;

    public AnalyticsEventQueue(string service, string runId, AnalyticsQueueOptions options)
    {
        _service = service;
        _options = options;
        _store = options.Store ?? new DiskQueueStore(options.FilePath);
        _lines = new EventLineWriter(runId);
        _writer = Task.Run(WriteLoopAsync);
    }

    internal Log Log => _options.Log;

    /// <summary>Completes once the queue file has been read (or found unusable).</summary>
    public Task Loaded => _loaded.Task;

    /// <summary>Events waiting in memory or on disk to be uploaded (for a moment one batch may count twice, never less).</summary>
    public int Count => _held + _accepting + Volatile.Read(ref _incomingCount);

    /// <summary>True while every queued event has reached the file.</summary>
    public bool AllWritten => _accepting == 0 && Volatile.Read(ref _incomingCount) == 0 && _upToDate;

    /// <summary>
    /// Accepts one event; never waits on a disk, a network or the writer, and wakes no thread (the writer polls).
    /// Silently ignored after shutdown.
    /// </summary>
    internal void Enqueue(in QueuedEvent e)
    {
        if (_closed) return;
        _incoming.Enqueue(e);
        if (Interlocked.Increment(ref _incomingCount) <= _options.MaxEvents) return;
        if (_incoming.TryDequeue(out _))
        {
            Interlocked.Decrement(ref _incomingCount);
            WarnOverflow();
        }
    }

    /// <summary>Starts the uploader if an endpoint is set; later calls do nothing.</summary>
    public void StartUploads()
    {
        if (_options.Endpoint is null) return;
        lock (_uploaderGate)
        {
            if (_uploader is not null || _stop.IsCancellationRequested) return;
            _uploader = Task.Run(UploadLoopAsync);
        }
    }

    /// <summary>
    /// Stops taking events, writes what is still in memory to the file and stops the uploader, waiting at most
    /// <paramref name="timeout"/>; returns whether everything reached the file.
    /// </summary>
    public bool Shutdown(TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        _closed = true;
        _wakeWriter.Release();
        var written = _writer.Wait(Remaining(started, timeout));
        _stop.Cancel();
        Task? uploader;
        lock (_uploaderGate) uploader = _uploader;
        if (uploader is not null)
        {
            try { uploader.Wait(Remaining(started, timeout)); }
            catch (AggregateException) { }
        }
        var complete = written && AllWritten;
        if (!complete)
            _options.Log.Error($"AnalyticsQueue -- {_store.Name}: {Count} events could not be written before quitting");
        return complete;
    }

    /// <summary>Shuts down with the bounded wait of <see cref="AnalyticsQueueOptions.ShutdownWait"/>.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Shutdown(_options.ShutdownWait);
    }

    /// <summary>Wakes the writer now (tests that set an endless writer interval decide when it runs).</summary>
    internal void WakeWriter() => _wakeWriter.Release();

    /// <summary>True while the writer holds no event it has not yet handled.</summary>
    internal bool WriterIdle => _accepting == 0 && Volatile.Read(ref _incomingCount) == 0;

    private static TimeSpan Remaining(long started, TimeSpan timeout)
    {
        var left = timeout - Stopwatch.GetElapsedTime(started);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private void WarnOverflow()
    {
        if (Interlocked.Exchange(ref _overflowWarned, 1) == 0)
            _options.Log.Warning($"AnalyticsQueue -- {_store.Name} holds {_options.MaxEvents} events, dropping the oldest");
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            lock (_gate)
            {
                Load();
                Publish();
            }
        }
        catch (Exception e)
        {
            _options.Log.Error($"AnalyticsQueue -- {_store.Name}: reading failed: {e.Message}");
        }
        _loaded.TrySetResult();
        Signal();

        var batch = new List<QueuedEvent>();
        try
        {
            while (true)
            {
                var closed = _closed;
                batch.Clear();
                while (_incoming.TryDequeue(out var e)) batch.Add(e);
                // Counted out of the incoming queue before the slow part, or the main thread would find it full
                // and drop newer events.
                _accepting = batch.Count;
                Interlocked.Add(ref _incomingCount, -batch.Count);
                if (batch.Count > 0) Accept(batch);
                _accepting = 0;
                if (closed) break;
                await _wakeWriter.WaitAsync(_options.WriterInterval).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            _options.Log.Error($"AnalyticsQueue -- {_store.Name}: writer stopped: {e}");
        }
        lock (_gate)
        {
            Persist();
            Publish();
        }
    }

    private void Accept(List<QueuedEvent> batch)
    {
        var lines = new string[batch.Count];
        for (var i = 0; i < batch.Count; i++) lines[i] = _lines.ToLine(batch[i]);
        lock (_gate)
        {
            foreach (var line in lines) _entries.Enqueue(new Entry(_nextId++, line));
            TrimToBound();
            Persist();
            Publish();
        }
        Signal();
    }

    private void Signal()
    {
        if (_hasWork.CurrentCount == 0) _hasWork.Release();
    }

    private void TrimToBound()
    {
        while (_entries.Count > _options.MaxEvents)
        {
            var dropped = _entries.Dequeue();
            if (dropped.End >= 0) _acknowledged = dropped.End;
            WarnOverflow();
        }
    }

    /// <summary>One held event: its line, and where that line ends in the file once it is there (-1 before).</summary>
    private sealed class Entry(long id, string line)
    {
        public long Id { get; } = id;
        public string Line { get; } = line;
        public long End { get; set; } = -1;
    }
}
