/*
 * Runs the event queue against a local HTTP endpoint and checks that events stay in memory and on
 * disk until the server has accepted them. StartQueue opens a queue on the test's folder and
 * starts its uploads; the tests then add events, change how the endpoint answers and poll until
 * the queue and the file reach the expected state. Uploads and file writes run in the background,
 * so a fixed state can only be checked after a wait. Opening a second queue on the same folder
 * shows that unsent events outlive a run.
 */
using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;
using HarvestRace.World.Tests.Support;

namespace HarvestRace.World.Tests.Behaviour;

public sealed class AnalyticsUploadTests : IDisposable
{
    /// <summary>
    /// Distinctive enough that a match in a log line or a file means the key itself was written
    /// there.
    /// </summary>
    private const string Key = "k3y-Secret_42";
    private readonly QueueFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Starts uploads before any event is added, so sending competes with adding and batches may be
    /// smaller than batchSize.
    /// </summary>
    private AnalyticsEventQueue StartQueue(Uri url, int batchSize = 100)
    {
        var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(url, Key), batchSize: batchSize));
        queue.StartUploads();
        return queue;
    }

    [Fact]
    public void Accepted_batches_leave_the_queue_and_the_file_and_carry_the_key_only_in_the_header()
    {
        using var log = _folder.Log.Capture();
        using var endpoint = new LoopbackEndpoint();
        using (var queue = StartQueue(endpoint.Url, batchSize: 3))
        {
            Events.Add(queue, 7);
            Eventually.True(() => endpoint.AcceptedIds().Length == 7 && queue.Count == 0, "all events accepted");
            // The count and the file may reach zero at different moments, so each has its own
            // wait.
            Eventually.True(() => _folder.Lines().Length == 0, "the file emptied");
        }
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"e{i}"), endpoint.AcceptedIds());
        Assert.All(endpoint.Requests, r => Assert.Equal($"Bearer {Key}", r.Authorization));
        // Seven events at no more than three a batch need at least three requests; the exact split
        // depends on timing and is left open.
        Assert.All(endpoint.Requests, r => Assert.InRange(System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetArrayLength(), 1, 3));
        Assert.DoesNotContain(log.Texts, t => t.Contains(Key));
        Assert.DoesNotContain(Key, string.Concat(Directory.GetFiles(_folder.Path).Select(File.ReadAllText)));
    }

    [Fact]
    public void Server_errors_lose_nothing_and_are_retried_until_accepted()
    {
        using var log = _folder.Log.Capture();
        using var endpoint = new LoopbackEndpoint { Status = 500 };
        using var queue = StartQueue(endpoint.Url);
        Events.Add(queue, 4);
        // Three requests show that a refused batch is tried again more than once, while the count
        // below shows that no event was given up.
        Eventually.True(() => endpoint.Requests.Count >= 3, "a few refused attempts");
        Assert.Equal(4, queue.Count);
        Eventually.True(() => _folder.Lines().Length == 4, "all four on disk");

        endpoint.Status = 200;
        Eventually.True(() => queue.Count == 0, "accepted after the retry");
        Assert.Equal(["e0", "e1", "e2", "e3"], endpoint.AcceptedIds());
        Eventually.True(() => _folder.Lines().Length == 0, "the file emptied");
        // One warning is expected although at least three attempts were refused, so repeats of the
        // same failure must not fill the log.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("HTTP 500"));
    }

    [Fact]
    public void A_refused_connection_loses_nothing_and_the_events_go_once_the_endpoint_is_up()
    {
        using var log = _folder.Log.Capture();
        // Nothing answers here until Open is called, so this failure has no HTTP status, unlike
        // the 500 case.
        using var endpoint = new ClosedThenOpenEndpoint();
        using var queue = StartQueue(endpoint.Url);
        Events.Add(queue, 3);
        Eventually.True(() => _folder.Lines().Length == 3, "all three on disk");
        Eventually.True(() => log.Texts.Any(t => t.Contains("upload to") && t.Contains("failed")), "an attempt refused");
        Assert.Equal(3, queue.Count);

        endpoint.Open();
        Eventually.True(() => queue.Count == 0, "sent once the endpoint listens");
        Assert.Equal(["e0", "e1", "e2"], endpoint.AcceptedIds());
    }

    [Fact]
    public void A_restart_sends_what_the_last_run_could_not()
    {
        using var endpoint = new LoopbackEndpoint { Status = 503 };
        using (var first = StartQueue(endpoint.Url))
        {
            Events.Add(first, 5, "old");
            // Waits for a refusal so that the first run ends with events that were tried but not
            // accepted.
            Eventually.True(() => endpoint.Requests.Count >= 1, "one refused attempt");
            Assert.True(first.Shutdown(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(5, _folder.Lines().Length);

        endpoint.Status = 200;
        using var second = StartQueue(endpoint.Url);
        Events.Add(second, 1, "new");
        Eventually.True(() => second.Count == 0, "everything sent");
        // Events restored from the file go out ahead of the one added in the new run.
        Assert.Equal(["old0", "old1", "old2", "old3", "old4", "new0"], endpoint.AcceptedIds());
    }

    [Fact]
    public void Without_uploads_started_nothing_is_sent()
    {
        using var endpoint = new LoopbackEndpoint();
        using var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(endpoint.Url, Key)));
        Events.Add(queue, 2);
        Eventually.True(() => _folder.Lines().Length == 2, "on disk");
        // An absence cannot be polled for; the pause gives an unwanted request time to arrive.
        Thread.Sleep(50);
        Assert.Empty(endpoint.Requests);
    }
}
