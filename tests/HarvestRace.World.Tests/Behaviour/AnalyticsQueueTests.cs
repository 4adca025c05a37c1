/*
 * Checks how analytics events travel from a client, or from a direct Enqueue, through a queue to a
 * file of JSON lines when no endpoint is configured. The queue writes in the background, so the
 * tests wait through Shutdown, AllWritten or Loaded before they rely on the file or a restored
 * count. A second queue opened on the same folder stands for a restarted program and picks up the
 * lines the first one left. Further tests cover how initialisation callbacks reach the main thread
 * and what becomes of events that arrive after shutdown.
 */
using HarvestRace.World.Analytics;
using HarvestRace.World.Platform;
using HarvestRace.World.Tests.Support;

namespace HarvestRace.World.Tests.Behaviour;

public sealed class AnalyticsQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not share this object. Within one
    /// test, queues opened with the default name share one file, which the restart test relies on.
    /// </summary>
    private readonly QueueFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_accepted_event_becomes_one_json_line_with_time_run_id_and_its_fields()
    {
        var dispatcher = new MainThreadDispatcher(_folder.Log);
        // The 250 milliseconds must survive into the file: the time is expected back as 05.250Z,
        // not rounded to the second.
        var time = new FixedTime(new DateTimeOffset(2026, 12, 23, 9, 30, 5, 250, TimeSpan.Zero));
        using (var design = new GameAnalyticsClient(new AnalyticsEventQueue("design", "run-1", _folder.Options(name: "design.jsonl")), time))
        using (var social = new SocialAppEventsClient(new AnalyticsEventQueue("social", "run-1", _folder.Options(name: "social.jsonl")), dispatcher, time))
        {
            design.NewDesignEvent("GameManager -- Game Begin");
            design.NewDesignEvent("LevelController -- Level:3", 3f);
            social.ActivateApp();
            social.LogAppEvent("GameManager -- Game Stopped", 1f, new Dictionary<string, object>());
            // The line break inside the value has to be escaped when written; a raw one would
            // spread the event over two lines and neither would parse.
            social.LogAppEvent("Level", 1f, new Dictionary<string, object> { ["Level"] = 3, ["name"] = "a \"quoted\" \n text" });
            // True means the queue finished within the five seconds, so the file can be read below
            // without polling.
            Assert.True(design.Shutdown(TimeSpan.FromSeconds(5)));
            Assert.True(social.Shutdown(TimeSpan.FromSeconds(5)));
        }

        var d = _folder.Lines("design.jsonl").Select(Json.Parse).ToArray();
        Assert.Equal(2, d.Length);
        Assert.All(d, e =>
        {
            Assert.Equal("2026-12-23T09:30:05.250Z", e.GetProperty("time").GetString());
            Assert.Equal("run-1", e.GetProperty("runId").GetString());
            Assert.Equal("designEvent", e.GetProperty("type").GetString());
        });
        Assert.Equal("GameManager -- Game Begin", d[0].GetProperty("eventId").GetString());
        // An event sent without a value leaves the property out; it is not written as null or
        // zero.
        Assert.False(d[0].TryGetProperty("value", out _));
        Assert.Equal(3.0, d[1].GetProperty("value").GetDouble());

        var s = _folder.Lines("social.jsonl").Select(Json.Parse).ToArray();
        Assert.Equal(["activateApp", "appEvent", "appEvent"], s.Select(e => e.GetProperty("type").GetString()));
        Assert.Equal(1.0, s[1].GetProperty("valueToSum").GetDouble());
        Assert.Empty(s[1].GetProperty("parameters").EnumerateObject());
        Assert.Equal(3, s[2].GetProperty("parameters").GetProperty("Level").GetInt32());
        Assert.Equal("a \"quoted\" \n text", s[2].GetProperty("parameters").GetProperty("name").GetString());
    }

    [Fact]
    public void Text_that_is_not_valid_unicode_or_a_value_json_cannot_hold_is_still_queued()
    {
        using (var queue = new AnalyticsEventQueue("design", "r", _folder.Options()))
        {
            queue.Enqueue(Events.Design("broken \uD800 half", float.NaN));
            queue.Enqueue(Events.Design("fine", float.PositiveInfinity));
            Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
        }
        var lines = _folder.Lines().Select(Json.Parse).ToArray();
        Assert.Equal(2, lines.Length);
        // Only the start of the text is compared, which leaves open what stands in for the half
        // pair.
        Assert.StartsWith("broken ", lines[0].GetProperty("eventId").GetString());
        Assert.Equal("NaN", lines[0].GetProperty("value").GetString());
        Assert.Equal("fine", lines[1].GetProperty("eventId").GetString());
    }

    [Fact]
    public void A_restart_reads_back_what_was_queued_and_appends_after_it()
    {
        using (var first = new AnalyticsEventQueue("design", "r1", _folder.Options()))
        {
            Events.Add(first, 3, "old");
            Assert.True(first.Shutdown(TimeSpan.FromSeconds(5)));
        }
        using (var second = new AnalyticsEventQueue("design", "r2", _folder.Options()))
        {
            // Loading may still be under way when the constructor returns, so the count means
            // nothing until Loaded has completed.
            Eventually.True(() => second.Loaded.IsCompleted, "loaded");
            Assert.Equal(3, second.Count);
            Events.Add(second, 2, "new");
            Assert.True(second.Shutdown(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(["old0", "old1", "old2", "new0", "new1"], Json.EventIds(_folder.Lines()));
    }

    [Fact]
    public void Without_an_endpoint_the_queue_is_bounded_and_drops_the_oldest_with_one_warning()
    {
        using var log = _folder.Log.Capture();
        using (var queue = new AnalyticsEventQueue("design", "r", _folder.Options(maxEvents: 5)))
        {
            for (var i = 0; i < 40; i++)
            {
                queue.Enqueue(Events.Design($"e{i}"));
                // Waits after e0, e7, e14, e21, e28 and e35, so new events meet the writer both
                // when it has caught up and when it may be several events behind.
                if (i % 7 == 0) Eventually.True(() => queue.AllWritten, "the writer caught up");
            }
            Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
            Assert.Equal(5, queue.Count);
        }
        // Forty events with room for five leave e35 to e39. The file may still hold older lines in
        // front of them, so only its last five are compared.
        Assert.Equal(["e35", "e36", "e37", "e38", "e39"], Json.EventIds(_folder.Lines()).TakeLast(5));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("dropping the oldest"));

        // Loading keeps to the bound as well: even if the file holds surplus lines, the new queue
        // counts five.
        using var reread = new AnalyticsEventQueue("design", "r", _folder.Options(maxEvents: 5));
        Eventually.True(() => reread.Loaded.IsCompleted, "loaded");
        Assert.Equal(5, reread.Count);
    }

    [Fact]
    public void The_file_never_holds_many_more_lines_than_the_bound()
    {
        using var queue = new AnalyticsEventQueue("design", "r", _folder.Options(maxEvents: 10));
        for (var i = 0; i < 200; i++)
        {
            queue.Enqueue(Events.Design($"e{i}"));
            Eventually.True(() => queue.AllWritten, "the writer caught up");
            // The file may run over the bound of 10 by up to five lines, so it need not be
            // rewritten for each event that is dropped.
            Assert.InRange(_folder.Lines().Length, 1, 15);
        }
    }

    [Fact]
    public void Social_initialisation_completes_on_the_main_thread_when_the_dispatcher_runs()
    {
        var dispatcher = new MainThreadDispatcher(_folder.Log);
        using var social = new SocialAppEventsClient(new AnalyticsEventQueue("social", "r", _folder.Options()), dispatcher);
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<int>();

        social.Initialize(() => calls.Add(Environment.CurrentManagedThreadId));
        // A second request made before the first has completed must get its own answer, hence two
        // entries in calls later.
        social.Initialize(() => calls.Add(Environment.CurrentManagedThreadId));
        Assert.True(social.WaitUntilReadyToComplete(TimeSpan.FromSeconds(5)));
        // Being ready to complete is not yet completion: the flag and both callbacks wait until
        // RunPending is called, and then run on the thread that calls it.
        Assert.False(social.IsInitialized);
        Assert.Empty(calls);

        dispatcher.RunPending();
        Assert.True(social.IsInitialized);
        Assert.Equal([mainThread, mainThread], calls);

        // Once initialised, a further request still answers through the main thread.
        social.Initialize(() => calls.Add(-1));
        // Still two entries, so the callback was queued and not called from inside Initialize.
        Assert.Equal(2, calls.Count);
        dispatcher.RunPending();
        Assert.Equal(-1, calls[^1]);
    }

    [Fact]
    public void After_shutdown_further_events_are_ignored_without_error()
    {
        var queue = new AnalyticsEventQueue("design", "r", _folder.Options());
        Events.Add(queue, 2);
        Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
        // Enqueuing after Shutdown must neither throw nor reach the file, and the Dispose that
        // follows must accept a queue already shut down.
        Events.Add(queue, 2, "late");
        queue.Dispose();
        Assert.Equal(["e0", "e1"], Json.EventIds(_folder.Lines()));
    }

    /// <summary>
    /// Holds the clock at one instant, so the time written to the file can be compared exactly.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
