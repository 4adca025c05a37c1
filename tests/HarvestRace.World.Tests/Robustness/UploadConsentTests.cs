/*
 * Withdraws upload consent while a failing server holds events back, then checks three places for
 * leftovers: the server's accepted batches, the queue file, and a second queue that loads the same
 * file.
 */
using HarvestRace.World.Analytics;
using HarvestRace.World.Tests.Support;

namespace HarvestRace.World.Tests.Robustness;

/// <summary>A player who says no mid-run: what was queued while the answer was yes never goes out.</summary>
public sealed class UploadConsentTests : IDisposable
{
    private readonly QueueFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Events_held_back_by_a_failing_server_are_dropped_not_sent_once_uploads_are_withdrawn()
    {
        using var server = new LoopbackEndpoint { Status = 500 };
        using (var queue = new AnalyticsEventQueue("design", "run", _folder.Options(new AnalyticsEndpoint(server.Url, "key"))))
        {
            Events.Add(queue, 5);
            queue.StartUploads();
            // Makes sure a batch has already been refused and is due for a retry when consent
            // ends.
            Eventually.True(() => !server.Requests.IsEmpty, "an upload was tried and refused");

            queue.UploadsAllowed = false;
            queue.ForgetQueued();
            Eventually.True(() => queue.Count == 0 && _folder.Lines().Length == 0, "the queue and its file are empty");
            // From here a leftover retry would be accepted and show up in AcceptedIds, so the
            // empty result below means something.
            server.Status = 200;
        }

        Assert.Empty(server.AcceptedIds());
        using var next = new AnalyticsEventQueue("design", "run", _folder.Options());
        Eventually.True(() => next.Loaded.IsCompleted, "the next run read the file");
        Assert.Equal(0, next.Count);
    }
}
