using CsCheck;
using HarvestRace.World.Analytics;
using HarvestRace.World.Tests.Support;

namespace HarvestRace.World.Tests.Robustness;

[Collection(AloneCollection.Name)]
public sealed class AnalyticsQueuePropertyTests
{
    /// <summary>
    /// Whatever writes fail along the way and however the bound drops, once the disk works again the next run reads
    /// back exactly the newest events, in order, each once. The writer runs only when the test wakes it, after
    /// each group of events, so a case's writes (and which of them fail) are the same every time it runs.
    /// </summary>
    [Fact]
    public void After_failing_writes_and_drops_a_restart_reads_the_newest_events_in_order()
    {
        Gen.Select(Gen.Int[1, 60], Gen.Int[2, 20], Gen.Bool.Array[1, 8], Gen.Int[0, 5])
            .Sample((count, max, failures, groupSize) =>
            {
                using var folder = new QueueFolder();
                var store = new FaultyStore(folder.File()) { FailWrite = n => failures[n % failures.Length] };
                store.ReadsMayProceed.Reset();
                var options = new AnalyticsQueueOptions
                {
                    Log = folder.Log,
                    FilePath = folder.File(),
                    MaxEvents = max,
                    WriterInterval = Timeout.InfiniteTimeSpan,
                    ShutdownWait = TimeSpan.FromSeconds(5),
                    Store = store,
                };
                using (var queue = new AnalyticsEventQueue("design", "r", options))
                {
                    var group = groupSize == 0 ? count : groupSize;
                    for (var i = 0; i < count; i++)
                    {
                        queue.Enqueue(Events.Design($"e{i}"));
                        if ((i + 1) % group != 0 && i + 1 != count) continue;
                        // The first group waits for the file to be read; the writer takes it right after.
                        if (i < group) store.ReadsMayProceed.Set();
                        else queue.WakeWriter();
                        Eventually.True(() => queue.WriterIdle, "the group handled");
                    }
                    store.FailWrite = null;
                    if (!queue.Shutdown(TimeSpan.FromSeconds(5))) return false;
                }
                using var reread = new AnalyticsEventQueue("design", "r", folder.Options(maxEvents: max));
                Eventually.True(() => reread.Loaded.IsCompleted, "loaded");
                var expected = Enumerable.Range(Math.Max(0, count - max), Math.Min(count, max)).Select(i => $"e{i}");
                var lines = folder.Lines();
                var kept = Json.EventIds(lines).TakeLast(max);
                return reread.Count == Math.Min(count, max) && kept.SequenceEqual(expected) && lines.Length <= max + max / 2 + count;
            }, iter: 60, threads: 1);
    }

    /// <summary>Whatever the endpoint refuses and whatever writes fail, every event is accepted once, in order, and the file ends empty.</summary>
    [Fact]
    public void Refused_batches_and_failing_writes_still_deliver_every_event_once_in_order()
    {
        using var endpoint = new LoopbackEndpoint();
        Gen.Select(Gen.Int[1, 40], Gen.Int[1, 7], Gen.Bool.Array[1, 6], Gen.Bool.Array[1, 6])
            .Sample((count, batchSize, refusals, failures) =>
            {
                using var folder = new QueueFolder();
                // The added false guarantees progress: refusals of [true, true] still let every
                // third request through.
                bool[] answers = [.. refusals, false]; // the endpoint takes something now and then
                endpoint.Reset(n => answers[n % answers.Length] ? 500 : 200);
                var store = new FaultyStore(folder.File()) { FailWrite = n => failures[n % failures.Length] };
                var options = folder.Options(new AnalyticsEndpoint(endpoint.Url, "key"), batchSize: batchSize);
                using var queue = new AnalyticsEventQueue("design", "r", new AnalyticsQueueOptions
                {
                    Log = options.Log,
                    FilePath = options.FilePath,
                    Endpoint = options.Endpoint,
                    BatchSize = batchSize,
                    InitialBackoff = TimeSpan.FromMilliseconds(1),
                    MaxBackoff = TimeSpan.FromMilliseconds(4),
                    WriterInterval = TimeSpan.FromMilliseconds(1),
                    Store = store,
                });
                queue.StartUploads();
                Events.Add(queue, count);
                // Reached while writes may still be failing, so delivery must not depend on the
                // disk.
                Eventually.True(() => queue.Count == 0, "all accepted");
                store.FailWrite = null;
                Events.Add(queue, 0);
                var delivered = endpoint.AcceptedIds();
                Assert.True(queue.Shutdown(TimeSpan.FromSeconds(5)));
                return delivered.SequenceEqual(Enumerable.Range(0, count).Select(i => $"e{i}")) && folder.Lines().Length == 0;
            }, iter: 40, threads: 1);
    }
}
