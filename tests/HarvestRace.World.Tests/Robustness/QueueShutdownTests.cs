using HarvestRace.World.Analytics;
using HarvestRace.World.Tests.Support;

namespace HarvestRace.World.Tests.Robustness;

/// <summary>Quitting with a write stalled in the system: the run's queues together wait one bound, not one each.</summary>
public sealed class QueueShutdownTests : IDisposable
{
    private readonly QueueFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Once_the_first_queue_has_used_the_bound_on_a_stalled_disk_the_second_does_not_wait_again()
    {
        var together = new QueueShutdown();
        var stores = new[] { new FaultyStore(_folder.File("a.jsonl")), new FaultyStore(_folder.File("b.jsonl")) };
        var queues = stores.Select((store, i) => new AnalyticsEventQueue("q" + i, "run", new AnalyticsQueueOptions
        {
            Log = _folder.Log,
            FilePath = _folder.File(i == 0 ? "a.jsonl" : "b.jsonl"),
            Store = store,
            Shutdown = together,
            WriterInterval = TimeSpan.FromMilliseconds(5),
        })).ToArray();
        foreach (var q in queues) Eventually.True(() => q.Loaded.IsCompleted, "loaded");
        foreach (var s in stores) s.WritesMayProceed.Reset(); // every write now hangs
        foreach (var q in queues) Events.Add(q, 3);

        try
        {
            Assert.False(queues[0].Shutdown(TimeSpan.FromMilliseconds(300)));
            // Asked for an hour, the second gives up at once: the bound was the run's, and it is spent.
            var second = await Task.Run(() => queues[1].Shutdown(TimeSpan.FromHours(1))).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(second);
        }
        finally
        {
            foreach (var s in stores) s.WritesMayProceed.Set();
        }
    }
}
