/*
 * Runs AnalyticsEventQueue against damaged files, failing or hanging storage, uploads and many
 * threads, and checks what ends up in memory, on disk and in the log. Most tests prepare the queue
 * file, open a queue on it, add events, shut it down and then read the file back. Faults come from
 * a FaultyStore passed in through WithStore, whose switches can be changed while the queue runs.
 * The test framework creates a new instance for each case, so each has its own folder, removed in
 * Dispose.
 */
using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;
using HarvestRace.World.Tests.Support;

namespace HarvestRace.World.Tests.Robustness;

public sealed class AnalyticsQueueFaultTests : IDisposable
{
    private readonly QueueFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Short back-off and writer intervals make retries happen within milliseconds, so the tests
    /// can wait for them instead of sleeping.
    /// </summary>
    private AnalyticsQueueOptions WithStore(FaultyStore store, AnalyticsEndpoint? endpoint = null) =>
        new()
        {
            Log = _folder.Log,
            FilePath = _folder.File(),
            Endpoint = endpoint,
            InitialBackoff = TimeSpan.FromMilliseconds(10),
            MaxBackoff = TimeSpan.FromMilliseconds(40),
            ShutdownWait = TimeSpan.FromSeconds(3),
            WriterInterval = TimeSpan.FromMilliseconds(5),
            Store = store,
        };

    /// <summary>
    /// Builds one stored event as a JSON line; the doubled braces are literal braces in an
    /// interpolated string.
    /// </summary>
    private static string Line(string id) => $"{{\"time\":\"2026-01-01T00:00:00.000Z\",\"runId\":\"r\",\"type\":\"designEvent\",\"eventId\":\"{id}\"}}";

    [Fact]
    public void Damaged_lines_are_skipped_with_one_line_the_file_as_it_was_is_kept_and_new_events_start_on_a_fresh_line()
    {
        // Two lines are valid and three are not: the garbage, an array that is valid JSON but no
        // event object, and a last line cut off without a line break. The cut-off line is what a
        // new event could be glued to.
        var damaged = Line("a") + "\n\u0001\u0002garbage\n" + Line("b") + "\n[1,2]\n" + "{\"time\":\"2026-01-01T0";
        File.WriteAllText(_folder.File(), damaged);
        using var log = _folder.Log.Capture();
        using (var queue = new AnalyticsEventQueue("design", "r", _folder.Options()))
        {
            // The file is read in the background, so the count of 2 is meaningful only once
            // loading has completed.
            Eventually.True(() => queue.Loaded.IsCompleted, "loaded");
            Assert.Equal(2, queue.Count);
            Events.Add(queue, 1, "c");
            Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(["a", "b", "c0"], Json.EventIds(_folder.Lines()));
        var copy = Assert.Single(Directory.GetFiles(_folder.Path, "queue.jsonl.damaged-*"));
        // The copy must equal the whole file as it was, valid lines included, not just the skipped
        // ones.
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Single(log.Lines, l => l.Text.Contains("Skipped 3 unreadable lines of queue.jsonl"));
    }

    [Fact]
    public void A_valid_last_line_without_a_line_break_is_kept_and_not_glued_to_the_next()
    {
        // With no break after b, a plain append would put b and c0 on one line and spoil both.
        File.WriteAllText(_folder.File(), Line("a") + "\n" + Line("b"));
        using (var queue = new AnalyticsEventQueue("design", "r", _folder.Options()))
        {
            Events.Add(queue, 1, "c");
            Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(["a", "b", "c0"], Json.EventIds(_folder.Lines()));
    }

    [Fact]
    public void An_unreadable_file_is_left_untouched_and_the_run_keeps_its_events_in_memory()
    {
        File.WriteAllText(_folder.File(), Line("kept") + "\n");
        var store = new FaultyStore(_folder.File()) { FailReads = true };
        using var log = _folder.Log.Capture();
        using (var queue = new AnalyticsEventQueue("design", "r", WithStore(store)))
        {
            Events.Add(queue, 50);
            // The count is 50 and not 51, because the stored event could not be read and only the
            // new ones are held.
            Eventually.True(() => queue.Count == 50, "all in memory");
            // Shutdown answers false since the events never reached the disk. Writing without
            // knowing the contents could destroy the stored line, hence no write is expected
            // below.
            Assert.False(queue.Shutdown(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(0, store.Writes);
        Assert.Equal(Line("kept") + "\n", File.ReadAllText(_folder.File()));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("AnalyticsQueue -- Could not read queue.jsonl"));
    }

    [Fact]
    public void Damage_that_cannot_be_set_aside_leaves_the_file_untouched()
    {
        File.WriteAllText(_folder.File(), Line("a") + "\nnot json\n");
        var store = new FaultyStore(_folder.File()) { FailSetAside = true };
        using (var queue = new AnalyticsEventQueue("design", "r", WithStore(store)))
        {
            Events.Add(queue, 3);
            // One event read from the file plus three new ones. The file must stay as it is,
            // because writing it without a copy would lose the damaged line.
            Eventually.True(() => queue.Count == 4, "read and new events in memory");
            queue.Shutdown(TimeSpan.FromSeconds(5));
        }
        Assert.Equal(0, store.Writes);
        Assert.Equal(Line("a") + "\nnot json\n", File.ReadAllText(_folder.File()));
    }

    [Fact]
    public void A_full_disk_keeps_events_in_memory_with_one_line_and_writes_everything_once_it_has_room()
    {
        File.WriteAllText(_folder.File(), Line("before") + "\n");
        var store = new FaultyStore(_folder.File()) { FailWrites = true };
        using var log = _folder.Log.Capture();
        using var queue = new AnalyticsEventQueue("design", "r", WithStore(store));
        for (var i = 0; i < 20; i++)
        {
            queue.Enqueue(Events.Design($"e{i}"));
            // Waiting for a write attempt after each event forces at least 20 failures, not one
            // large batch, so the single error line checked below shows that repeats are kept
            // quiet.
            Eventually.True(() => store.Writes > i, "a write was tried");
        }
        // The event read from the file counts along with the 20 new ones.
        Assert.Equal(21, queue.Count);
        Assert.Equal(Line("before") + "\n", File.ReadAllText(_folder.File()));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("AnalyticsQueue -- Could not write queue.jsonl"));

        store.FailWrites = false;
        Events.Add(queue, 1, "after");
        Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
        var ids = Json.EventIds(_folder.Lines());
        // Events held during the failure must come out in the order they were added, before the
        // one enqueued after the disk recovered.
        Assert.Equal(["before", .. Enumerable.Range(0, 20).Select(i => $"e{i}"), "after0"], ids);
        Assert.Contains("AnalyticsQueue -- queue.jsonl is written again", log.Texts);
    }

    [Fact]
    public void A_full_disk_does_not_stop_uploads()
    {
        using var endpoint = new LoopbackEndpoint();
        var store = new FaultyStore(_folder.File()) { FailWrites = true };
        using var queue = new AnalyticsEventQueue("design", "r", WithStore(store, new AnalyticsEndpoint(endpoint.Url, null)));
        queue.StartUploads();
        Events.Add(queue, 5);
        // Every write fails here, so the count can reach zero only through uploads of events held
        // in memory.
        Eventually.True(() => queue.Count == 0, "sent from memory");
        Assert.Equal(5, endpoint.AcceptedIds().Length);
        // The endpoint was given no key, so the request must carry no authorization.
        Assert.Null(endpoint.Requests.First().Authorization);
    }

    [Fact]
    public void A_hanging_disk_blocks_neither_events_nor_quitting_beyond_the_bound()
    {
        var store = new FaultyStore(_folder.File());
        // From here each write blocks until the event is set again. The finally block sets it even
        // when an assertion fails, so that the writer is not left hanging.
        store.WritesMayProceed.Reset();
        try
        {
            var options = WithStore(store);
            // Built anew to set a small bound and a quitting wait of 200 ms, while the log and
            // path come from WithStore.
            var queue = new AnalyticsEventQueue("design", "r", new AnalyticsQueueOptions
            {
                Log = options.Log,
                FilePath = options.FilePath,
                Store = store,
                MaxEvents = 100,
                ShutdownWait = TimeSpan.FromMilliseconds(200),
            });
            using var log = _folder.Log.Capture();
            Events.Add(queue, 10_000);
            // Held events plus one batch in the writer's hands; a batch drained while the main thread is mid-enqueue
            // may hold a few more than the bound.
            Assert.InRange(queue.Count, 1, 2 * 100 + 8);
            // Disposed by hand while writes still hang, because the message is checked before the
            // finally block releases them.
            queue.Dispose();
            Assert.Contains(log.Texts, t => t.Contains("could not be written before quitting"));
        }
        finally
        {
            store.WritesMayProceed.Set();
        }
    }

    /// <summary>
    /// The rows fall into three groups. A missing or empty URL gives no endpoint and no log line;
    /// https, or http to the local machine, is accepted; other schemes, plain http elsewhere, a URL
    /// without a scheme and keys with spaces or line breaks are refused with one line.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("", "key", false, false)]
    [InlineData("https://collect.example.com/v1/events", "abc", true, false)]
    [InlineData("https://collect.example.com/v1/events", null, true, false)]
    [InlineData("http://127.0.0.1:5000/events", "abc", true, false)]
    [InlineData("http://localhost:5000/events", "abc", true, false)]
    [InlineData("http://collect.example.com/events", "abc", false, true)]
    [InlineData("ftp://collect.example.com/events", "abc", false, true)]
    [InlineData("collect.example.com/events", "abc", false, true)]
    [InlineData("https://collect.example.com/", "abc\r\nX-Other: 1", false, true)]
    [InlineData("https://collect.example.com/", "spaced key", false, true)]
    public void Endpoint_settings_are_checked_and_the_key_never_reaches_the_log(string? url, string? key, bool usable, bool logged)
    {
        using var log = _folder.Log.Capture();
        var endpoint = AnalyticsEndpoint.Parse(url, key, "HARVESTRACE_DESIGN_URL", "HARVESTRACE_DESIGN_KEY", _folder.Log);
        Assert.Equal(usable, endpoint is not null);
        Assert.Equal(logged, log.Lines.Count == 1);
        if (key is not null) Assert.DoesNotContain(log.Texts, t => t.Contains(key));
        // A null key is searched for as the null character, since the assertion needs a string to
        // look for.
        if (endpoint is not null) Assert.DoesNotContain(key ?? "\0", endpoint.ToString());
    }

    [Fact]
    public void Events_logged_from_many_threads_at_once_all_arrive()
    {
        // The bound is far above the 4000 events, so none may be dropped for lack of room.
        using (var queue = new AnalyticsEventQueue("design", "r", _folder.Options(maxEvents: 100_000)))
        {
            // The prefix makes ids differ between the 8 loops, as in t3-17, so 8 * 500 events give
            // 4000 distinct lines and a lost one lowers the count. Parallel.For returns after all
            // loops end, so Shutdown comes after the last event.
            Parallel.For(0, 8, t => Events.Add(queue, 500, $"t{t}-"));
            Assert.True(queue.Shutdown(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(4000, _folder.Lines().Distinct().Count());
    }
}
