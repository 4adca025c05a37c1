/*
 * Exercises the analytics event queue over real files in a temp folder, with a loopback HTTP
 * server recording what is uploaded. The tests that plant something write the file, link, pipe or
 * acknowledged count before they construct the queue, because the load starts from what is on
 * disk. They then poll with Eventually.True, since loading, writing and sending happen in the
 * background. Where a test inspects the folder afterwards, the queue sits in an inner scope:
 * disposing it settles the file first, and the checks on lines, bytes or accepted ids follow.
 */
using System.Diagnostics;
using System.Text;
using HarvestRace.World.Analytics;
using HarvestRace.World.Tests.Support;
using Xunit.Abstractions;

namespace HarvestRace.World.Tests.Robustness;

/// <summary>
/// The analytics queue files against a hostile or failing folder: nothing appended through a link or into a
/// pipe, only lines of our own shape uploaded, no line read whole when it is huge, and sent events
/// acknowledged beside the file rather than by rewriting it. Alone: they measure the process's allocations and
/// the time between retries.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class QueueFileTrustTests(ITestOutputHelper output) : IDisposable
{
    private readonly QueueFolder _folder = new();
    /// <summary>
    /// A second temp folder, so that a link planted in the queue's folder can point at a file that
    /// lies outside it.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("hr-outside-").FullName;

    public void Dispose()
    {
        _folder.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Builds the smallest design event the queue takes from a file: four members and nothing else.
    /// The id goes in unescaped, so it must hold no quote or backslash. Callers cut the closing
    /// brace with [..^1] to add a further member.
    /// </summary>
    private static string OurLine(string id) =>
        $"{{\"time\":\"2026-06-01T12:00:00.000Z\",\"runId\":\"r\",\"type\":\"designEvent\",\"eventId\":\"{id}\"}}";

    /// <summary>Lines found in a queue file: which are events of ours (uploaded) and which are not (kept aside, never sent).</summary>
    public static TheoryData<string, string, bool> FoundLines => new()
    {
        { "our design event", OurLine("mine"), true },
        { "our event after a UTF-8 byte-order mark", "\uFEFF" + OurLine("mine"), true },
        { "our event with a Windows line end", OurLine("mine") + "\r", true },
        { "an outside file's own JSON object", "{\"user\":\"alice\",\"token\":\"s3cret\"}", false },
        { "our shape with one member more", OurLine("mine")[..^1] + ",\"token\":\"s3cret\"}", false },
        { "an unknown event type", "{\"time\":\"t\",\"runId\":\"r\",\"type\":\"purchase\",\"eventId\":\"x\"}", false },
        { "an event id that is no text", "{\"time\":\"t\",\"runId\":\"r\",\"type\":\"designEvent\",\"eventId\":{\"a\":1}}", false },
        { "app event parameters holding an object", "{\"time\":\"t\",\"runId\":\"r\",\"type\":\"appEvent\",\"name\":\"n\",\"parameters\":{\"p\":{\"deep\":1}}}", false },
        { "a member given twice", OurLine("mine")[..^1] + ",\"eventId\":\"again\"}", false },
    };

    /// <summary>
    /// The line under test is followed by an event that is ours in every row, so a refused line
    /// must not take the rest of the file with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FoundLines))]
    public void Only_lines_of_our_own_shape_are_uploaded(string what, string line, bool ours)
    {
        // The encoding writes no byte-order mark of its own, so the only mark in the file is the
        // one a row puts there.
        File.WriteAllText(_folder.File(), line + "\n" + OurLine("next") + "\n", new UTF8Encoding(false));
        using var endpoint = new LoopbackEndpoint();
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(endpoint.Url, null))))
        {
            queue.StartUploads();
            // A count of zero could also mean that the file has not been read yet, so the load
            // must have completed as well.
            Eventually.True(() => queue.Count == 0 && queue.Loaded.IsCompleted, what + ": everything sent");
        }

        Assert.Equal(ours ? ["mine", "next"] : ["next"], endpoint.AcceptedIds());
        Assert.DoesNotContain(endpoint.Requests, r => r.Body.Contains("s3cret", StringComparison.Ordinal));
        // A foreign line must leave exactly one set-aside file; for a line of ours the number must
        // not be one.
        Assert.Equal(!ours, Directory.GetFiles(_folder.Path, "queue.jsonl.damaged-*").Length == 1);
    }

    [Fact]
    public void A_queue_file_linked_to_an_outside_file_is_neither_appended_to_nor_uploaded()
    {
        var victim = Path.Combine(_outside, "notes.jsonl");
        var original = "{\"user\":\"alice\",\"token\":\"s3cret\"}\n";
        File.WriteAllText(victim, original);
        // The link must exist before the queue is constructed, or the queue would find no file and
        // create a plain one.
        File.CreateSymbolicLink(_folder.File(), victim);
        // Capturing starts before the queue exists, because the refusal is logged while it loads.
        using var log = _folder.Log.Capture();
        using var endpoint = new LoopbackEndpoint();
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(endpoint.Url, null))))
        {
            queue.StartUploads();
            Events.Add(queue, 3);
            // The file is unusable here, so three accepted events show that uploading does not
            // depend on their having been written first.
            Eventually.True(() => endpoint.AcceptedIds().Length == 3, "our own events still go out from memory");
        }

        Assert.Equal(original, File.ReadAllText(victim));
        Assert.Equal(["e0", "e1", "e2"], endpoint.AcceptedIds());
        // Both parts must be in the same log line: which file was refused and the reason.
        Assert.Contains(log.Texts, t => t.Contains("Could not read queue.jsonl", StringComparison.Ordinal) && t.Contains("symbolic link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_named_pipe_as_the_queue_file_neither_hangs_the_start_nor_the_quit()
    {
        // Opening a pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here, so a plain open would hang the load. Needs a system with the mkfifo
        // command.
        using (var p = Process.Start("mkfifo", [_folder.File()])) p.WaitForExit();
        var clock = Stopwatch.StartNew();
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options()))
        {
            Eventually.True(() => queue.Loaded.IsCompleted, "the load finished", limitMs: 5_000);
            Events.Add(queue, 2);
            // False because the two events could not be put on disk.
            Assert.False(queue.Shutdown(TimeSpan.FromSeconds(5))); // kept in memory, said in the log
        }
        // The time covers construction, load, shutdown and dispose together, so Shutdown has to
        // return before its own five seconds are used up.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
    }

    [Fact]
    public void A_hundred_megabyte_line_is_skipped_without_being_held_and_the_lines_around_it_are_kept()
    {
        using (var file = File.Create(_folder.File()))
        {
            file.Write(Encoding.UTF8.GetBytes(OurLine("before") + "\n"));
            var chunk = Encoding.ASCII.GetBytes(new string('x', 1 << 20));
            // 100 chunks of 1 MiB with no line end between them make one line of 100 MiB, which
            // stays below the 128 MiB allowed for the file.
            for (var i = 0; i < 100; i++) file.Write(chunk);
            file.Write(Encoding.UTF8.GetBytes("\n" + OurLine("after") + "\n"));
        }
        // Taken after the file is written, so the chunk and the encoded lines above are not
        // counted.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        // Read at all only because the bound on the whole file is raised past it.
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(maxFileBytes: 128L << 20)))
        {
            Eventually.True(() => queue.Loaded.IsCompleted, "the load finished");
            Assert.Equal(2, queue.Count);
        }
        // The figure counts allocations, not live memory, so buffers already collected still show.
        // Holding the 100 MiB line even once would go far past 32 MiB.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 32L << 20);
        Assert.Equal(["before", "after"], Json.EventIds(_folder.Lines()));
    }

    [Fact]
    public void Starting_again_and_again_adds_no_blank_lines()
    {
        for (var run = 0; run < 4; run++)
        {
            // Disposed at the end of each pass, so the next run opens a file the previous one has
            // finished with.
            using var queue = new AnalyticsEventQueue("design", "run", _folder.Options());
            Events.Add(queue, 2, prefix: $"r{run}-");
        }
        var text = File.ReadAllText(_folder.File());
        Assert.DoesNotContain("\n\n", text, StringComparison.Ordinal);
        // Four runs of two events give eight line ends, one per event.
        Assert.Equal(8, text.Count(c => c == '\n'));
    }

    [Fact]
    public void Draining_ten_thousand_events_writes_little_more_than_the_events_themselves()
    {
        // This queue has no endpoint, so disposing it leaves all 10,000 events in the file for the
        // next queue to drain.
        using (var filling = new AnalyticsEventQueue("design", "run", _folder.Options(maxEvents: 10_000)))
            Events.Add(filling, 10_000);
        // Measured before the drain, because the file is empty afterwards.
        var size = new FileInfo(_folder.File()).Length;
        var store = new CountingStore(_folder.File());
        using var endpoint = new LoopbackEndpoint();
        var options = _folder.Options(new AnalyticsEndpoint(endpoint.Url, null), maxEvents: 10_000);
        // Built by hand because the folder's Options method takes no store; the waits and limits
        // are copied from it.
        using (var queue = new AnalyticsEventQueue("design", "run", new AnalyticsQueueOptions
        {
            Log = _folder.Log,
            FilePath = options.FilePath,
            Endpoint = options.Endpoint,
            MaxEvents = options.MaxEvents,
            BatchSize = 100,
            InitialBackoff = options.InitialBackoff,
            MaxBackoff = options.MaxBackoff,
            WriterInterval = options.WriterInterval,
            Store = store,
        }))
        {
            queue.StartUploads();
            Eventually.True(() => queue.Loaded.IsCompleted && queue.Count == 0, "all sent", limitMs: 60_000);
        }

        Assert.Equal(10_000, endpoint.AcceptedIds().Length);
        output.WriteLine($"drained a {size}-byte queue of 10,000 events writing {store.BytesWritten} bytes in {store.Replaces} replaces");
        // Before, every accepted batch rewrote what was left: about 50 times the queue for 100 batches.
        Assert.InRange(store.BytesWritten, 0, size / 2);
        // At least one replace is required, since the sent lines have to leave the file in the
        // end.
        Assert.InRange(store.Replaces, 1, 3);
        Assert.Empty(_folder.Lines());
    }

    [Fact]
    public void Acknowledged_events_are_not_sent_again_after_a_restart_even_before_the_file_is_compacted()
    {
        using var endpoint = new LoopbackEndpoint();
        endpoint.Reset(n => n < 2 ? 200 : 500); // two batches go through, then the endpoint fails
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(endpoint.Url, null), batchSize: 10)))
        {
            Events.Add(queue, 50);
            // Uploads start only once all 50 events are on disk, so the line counts checked below
            // do not depend on how writing and sending interleave.
            Eventually.True(() => queue.AllWritten && queue.Count == 50, "all written");
            queue.StartUploads();
            // Requests are recorded in order, so a third one means the two accepted batches came
            // before it.
            Eventually.True(() => endpoint.Requests.Count >= 3, "two accepted batches and a refused one");
        }
        // Lines skips the acknowledged bytes: 50 events less two batches of 10 leaves 30, while
        // the raw file below still has all 50.
        Assert.Equal(30, _folder.Lines().Length);
        Assert.Equal(50, File.ReadAllLines(_folder.File()).Length); // nothing rewritten

        // Reset also clears the recorded requests, so the ids checked at the end come from the
        // second queue alone.
        endpoint.Reset(_ => 200);
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(endpoint.Url, null), batchSize: 10)))
        {
            queue.StartUploads();
            Eventually.True(() => queue.Loaded.IsCompleted && queue.Count == 0, "the rest sent");
        }
        Assert.Equal(Enumerable.Range(20, 30).Select(i => $"e{i}"), endpoint.AcceptedIds());
    }

    /// <summary>An acknowledged count that cannot be trusted: everything is sent again (duplicates), nothing skipped.</summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("99999")]
    [InlineData("5")]
    [InlineData("-3")]
    public void An_acknowledged_count_that_cannot_be_trusted_sends_everything_again(string stored)
    {
        File.WriteAllText(_folder.File(), OurLine("a") + "\n" + OurLine("b") + "\n");
        // Each line takes 83 bytes with its line end, so the file has 166. 99999 lies past the
        // end, 5 falls inside the first line, and -3 is below zero.
        File.WriteAllText(_folder.File() + DiskQueueStore.AcknowledgedSuffix, stored);
        using var queue = new AnalyticsEventQueue("design", "run", _folder.Options());
        Eventually.True(() => queue.Loaded.IsCompleted, "the load finished");
        Assert.Equal(2, queue.Count);
    }

    [Fact]
    public void Retry_after_on_a_busy_answer_is_waited_for_within_the_longest_backoff()
    {
        using var endpoint = new LoopbackEndpoint { Status = 429, RetryAfter = "1" };
        // Used only as a source of common values. The queue below needs a longest backoff of 5 s,
        // because the folder's 40 ms would cut the one-second Retry-After short.
        var options = _folder.Options(new AnalyticsEndpoint(endpoint.Url, null));
        using (var queue = new AnalyticsEventQueue("design", "run", new AnalyticsQueueOptions
        {
            Log = _folder.Log,
            FilePath = options.FilePath,
            Endpoint = options.Endpoint,
            InitialBackoff = TimeSpan.FromMilliseconds(10),
            MaxBackoff = TimeSpan.FromSeconds(5),
            WriterInterval = options.WriterInterval,
        }))
        {
            queue.StartUploads();
            Events.Add(queue, 1);
            Eventually.True(() => endpoint.Arrivals.Count >= 2, "a retry");
            endpoint.RetryAfter = "3600"; // far past the longest backoff of the next queue
        }
        var arrivals = endpoint.Arrivals.ToArray();
        // The initial backoff of 10 ms alone would retry far sooner than 0.9 s, so the lower bound
        // shows the header was obeyed. The upper one stays under the 5 s maximum.
        Assert.InRange((arrivals[1] - arrivals[0]).TotalSeconds, 0.9, 4.5);

        endpoint.Arrivals.Clear();
        // No event is added here: this queue retries the one the first queue left in the file.
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(endpoint.Url, null))))
        {
            queue.StartUploads();
            Eventually.True(() => endpoint.Arrivals.Count >= 3, "retries at the longest backoff (40 ms), not after an hour");
        }
    }
}
