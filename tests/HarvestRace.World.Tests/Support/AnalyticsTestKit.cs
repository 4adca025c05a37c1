using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;

namespace HarvestRace.World.Tests.Support;

/// <summary>A temp folder, queue options with short waits, and ways to read what a queue holds.</summary>
internal sealed class QueueFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("hr-analytics-").FullName;

    /// <summary>The log the queues made with these options write to.</summary>
    public Log Log { get; } = new();

    public string File(string name = "queue.jsonl") => System.IO.Path.Combine(Path, name);

    public AnalyticsQueueOptions Options(AnalyticsEndpoint? endpoint = null, int maxEvents = 1000, int batchSize = 100, string name = "queue.jsonl") => new()
    {
        Log = Log,
        FilePath = File(name),
        Endpoint = endpoint,
        MaxEvents = maxEvents,
        BatchSize = batchSize,
        InitialBackoff = TimeSpan.FromMilliseconds(10),
        MaxBackoff = TimeSpan.FromMilliseconds(40),
        RequestTimeout = TimeSpan.FromSeconds(3),
        WriterInterval = TimeSpan.FromMilliseconds(5),
        ShutdownWait = TimeSpan.FromSeconds(3),
    };

    /// <summary>The lines the file still holds for sending: those after its acknowledged count.</summary>
    public string[] Lines(string name = "queue.jsonl")
    {
        if (!System.IO.File.Exists(File(name))) return [];
        var bytes = System.IO.File.ReadAllBytes(File(name));
        var ack = File(name) + DiskQueueStore.AcknowledgedSuffix;
        var done = System.IO.File.Exists(ack) && long.TryParse(System.IO.File.ReadAllText(ack).Trim(), out var n) && n <= bytes.Length ? (int)n : 0;
        return Encoding.UTF8.GetString(bytes, done, bytes.Length - done).Split('\n').Where(l => l.Length > 0).ToArray();
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

internal static class Eventually
{
    /// <summary>Waits for background work; the limit only keeps a broken test from hanging.</summary>
    public static void True(Func<bool> condition, string what, int limitMs = 10_000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(limitMs);
        while (!condition())
        {
            if (DateTime.UtcNow > until) Assert.Fail($"Timed out waiting for: {what}");
            Thread.Sleep(5);
        }
    }
}

internal static class Json
{
    public static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement.Clone();

    public static string[] EventIds(IEnumerable<string> lines) =>
        lines.Select(l => Parse(l).GetProperty("eventId").GetString()!).ToArray();
}

/// <summary>An HTTP endpoint on loopback that records each batch and answers with the status it is told to.</summary>
internal sealed class LoopbackEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackEndpoint()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/events/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Url => new($"http://127.0.0.1:{Port}/events/");

    /// <summary>The status of the next answers.</summary>
    public volatile int Status = 200;

    /// <summary>A Retry-After header sent with every answer that is not a success, when set.</summary>
    public volatile string? RetryAfter;

    /// <summary>When each request came in.</summary>
    public ConcurrentQueue<DateTime> Arrivals { get; } = new();

    private Func<int, int>? _statusFor;
    private int _served;

    /// <summary>Forgets the requests; from now on answer number n (from 0) gets <paramref name="statusFor"/>(n).</summary>
    public void Reset(Func<int, int> statusFor)
    {
        Requests.Clear();
        _served = 0;
        _statusFor = statusFor;
    }

    public ConcurrentQueue<(string Body, string? Authorization, int Answered)> Requests { get; } = new();

    /// <summary>Event ids of every batch answered with a success, in order.</summary>
    public string[] AcceptedIds() =>
        Requests.Where(r => r.Answered is >= 200 and < 300)
            .SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray().Select(e => e.GetProperty("eventId").GetString()!))
            .ToArray();

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var status = _statusFor?.Invoke(_served++) ?? Status;
            Arrivals.Enqueue(DateTime.UtcNow);
            Requests.Enqueue((body, context.Request.Headers["Authorization"], status));
            context.Response.StatusCode = status;
            if (status is < 200 or >= 300 && RetryAfter is { } wait) context.Response.AddHeader("Retry-After", wait);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>A queue store that can fail or hang like a broken disk, over a real file.</summary>
internal sealed class FaultyStore(string path) : IQueueStore
{
    private readonly DiskQueueStore _disk = new(path);
    public volatile bool FailReads;
    public volatile bool FailWrites;
    /// <summary>Decides per write (by its number, from 0) whether it fails, unless <see cref="FailWrites"/> says so.</summary>
    public Func<int, bool>? FailWrite;
    public volatile bool FailSetAside;
    public ManualResetEventSlim WritesMayProceed { get; } = new(initialState: true);
    public int Writes;

    public string Name => _disk.Name;

    /// <summary>Holds the queue's first read of the file, so a test can fill the queue before its writer runs.</summary>
    public ManualResetEventSlim ReadsMayProceed { get; } = new(initialState: true);

    public Stream? OpenRead()
    {
        ReadsMayProceed.Wait();
        return FailReads ? throw new UnauthorizedAccessException("Access denied") : _disk.OpenRead();
    }

    public void Append(byte[] bytes, int count)
    {
        BeforeWrite();
        _disk.Append(bytes, count);
    }

    public void Replace(byte[] bytes, int count)
    {
        BeforeWrite();
        _disk.Replace(bytes, count);
    }

    public long ReadAcknowledged() => FailReads ? throw new UnauthorizedAccessException("Access denied") : _disk.ReadAcknowledged();

    public void WriteAcknowledged(long bytes)
    {
        BeforeWrite();
        _disk.WriteAcknowledged(bytes);
    }

    public string SetAside(string reason) => FailSetAside ? throw new IOException("No space left on device") : _disk.SetAside(reason);

    private void BeforeWrite()
    {
        WritesMayProceed.Wait();
        var n = Interlocked.Increment(ref Writes) - 1;
        if (FailWrites || FailWrite?.Invoke(n) == true) throw new IOException("No space left on device");
    }
}

/// <summary>Counts the bytes a queue writes to its disk.</summary>
internal sealed class CountingStore(string path) : IQueueStore
{
    private readonly DiskQueueStore _disk = new(path);
    public long BytesWritten;
    public int Replaces;

    public string Name => _disk.Name;

    public Stream? OpenRead() => _disk.OpenRead();

    public void Append(byte[] bytes, int count)
    {
        Interlocked.Add(ref BytesWritten, count);
        _disk.Append(bytes, count);
    }

    public void Replace(byte[] bytes, int count)
    {
        Interlocked.Add(ref BytesWritten, count);
        Interlocked.Increment(ref Replaces);
        _disk.Replace(bytes, count);
    }

    public long ReadAcknowledged() => _disk.ReadAcknowledged();

    public void WriteAcknowledged(long bytes)
    {
        Interlocked.Add(ref BytesWritten, 24);
        _disk.WriteAcknowledged(bytes);
    }

    public string SetAside(string reason) => _disk.SetAside(reason);
}

internal static class Events
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static QueuedEvent Design(string id, float? value = null) => new(QueuedEventKind.DesignEvent, Noon, id, value, null);

    public static void Add(AnalyticsEventQueue queue, int count, string prefix = "e")
    {
        for (var i = 0; i < count; i++) queue.Enqueue(Design($"{prefix}{i}"));
    }
}

/// <summary>
/// A loopback port held by a bound socket that does not listen yet, so connections to it are refused and nothing
/// else can take the port (nor a client's own outgoing connection land on it); <see cref="Open"/> starts listening
/// on the same socket and answers every request with 200.
/// </summary>
internal sealed class ClosedThenOpenEndpoint : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly ConcurrentQueue<string> _bodies = new();

    public ClosedThenOpenEndpoint()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)_socket.LocalEndPoint!).Port}/events/");
    }

    public Uri Url { get; }

    public void Open()
    {
        _socket.Listen();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>Event ids of every batch taken, in order.</summary>
    public string[] AcceptedIds() =>
        _bodies.SelectMany(b => JsonDocument.Parse(b).RootElement.EnumerateArray().Select(e => e.GetProperty("eventId").GetString()!)).ToArray();

    private async Task ServeAsync()
    {
        while (true)
        {
            Socket client;
            try { client = await _socket.AcceptAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    // One request per connection: the answer says the connection closes, so the client opens a new one.
    private async Task AnswerAsync(Socket client)
    {
        using (client)
        await using (var stream = new NetworkStream(client))
        {
            try
            {
                var head = new StringBuilder();
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    var b = stream.ReadByte();
                    if (b < 0) return;
                    head.Append((char)b);
                }
                var length = head.ToString().Split("\r\n")
                    .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    .Select(l => int.Parse(l["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).Single();
                var body = new byte[length];
                await stream.ReadExactlyAsync(body);
                _bodies.Enqueue(Encoding.UTF8.GetString(body));
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose() => _socket.Dispose();
}
