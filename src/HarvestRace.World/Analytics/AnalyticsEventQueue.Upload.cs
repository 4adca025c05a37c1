/*
 * Sends held events to the endpoint from one background task, which shares the entry queue with
 * the file writer under _gate. Each pass copies a batch out under the lock, posts it with the lock
 * released, then either acknowledges it by id or waits and tries again. Nothing is dequeued before
 * a success status, so a failed pass only costs time, and the next one rebuilds its batch from
 * whatever is held by then.
 */
using System.Net.Http.Headers;
using System.Text;

namespace HarvestRace.World.Analytics;

// The uploader: the oldest events go out in batches; a batch leaves the queue only once the endpoint took it.
public sealed partial class AnalyticsEventQueue
{
    /// <summary>
    /// Runs until _stop is cancelled; an unexpected exception is logged and ends uploading, because
    /// StartUploads does not start a second task.
    /// </summary>
    private async Task UploadLoopAsync()
    {
        // Not null here: StartUploads returns early without an endpoint.
        var endpoint = _options.Endpoint!;
        var token = _stop.Token;
        using var http = CreateClient(endpoint);
        try
        {
            await _loaded.Task.WaitAsync(token).ConfigureAwait(false);
            var backoff = _options.InitialBackoff;
            var failing = false;
            while (!token.IsCancellationRequested)
            {
                var (body, lastId) = _uploadsAllowed ? TakeBatch() : (null, 0);
                if (body is null)
                {
                    // Signal adds a permit only when there is none, so a permit may be left over
                    // from work already sent; the loop therefore checks the queue again instead of
                    // trusting the wake-up.
                    await _hasWork.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                var (failure, retryAfter) = await SendAsync(http, endpoint, body, _options.Time, token).ConfigureAwait(false);
                if (failure is null)
                {
                    Acknowledge(lastId);
                    backoff = _options.InitialBackoff;
                    if (failing) _options.Log.Info($"AnalyticsUpload -- {_service} uploads to {endpoint} work again");
                    failing = false;
                    continue;
                }
                token.ThrowIfCancellationRequested();
                // Logged on the first failure of a streak only; the flag clears on the next
                // success.
                if (!failing) _options.Log.Warning($"AnalyticsUpload -- {_service} upload to {endpoint} failed ({failure}); the events stay queued and are sent again later");
                failing = true;
                await Task.Delay(WaitBeforeRetry(backoff, retryAfter), _options.Time, token).ConfigureAwait(false);
                // With the default options the waits run 2, 4, 8 and so on to 256 seconds, then
                // stay at 300. A longer wait asked for by the endpoint does not feed into this
                // doubling.
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, _options.MaxBackoff.Ticks));
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _options.Log.Error($"AnalyticsUpload -- {_service} uploader stopped: {e.Message}");
        }
    }

    private HttpClient CreateClient(AnalyticsEndpoint endpoint)
    {
        // With redirects off, a 3xx answer counts as a failed upload.
        var handler = new SocketsHttpHandler
        {
            // This machine's endpoint is reached directly: a proxy would see a plain-http key and events.
            UseProxy = !endpoint.Url.IsLoopback,
            ConnectTimeout = _options.RequestTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler) { Timeout = _options.RequestTimeout };
    }

    /// <summary>The oldest events as one JSON array, and the id of the last one in it.</summary>
    private (byte[]? Body, long LastId) TakeBatch()
    {
        // Holds the lock only while copying, so the writer is not blocked during the request.
        lock (_gate)
        {
            if (_entries.Count == 0) return (null, 0);
            var text = new StringBuilder("[");
            var n = 0;
            long last = 0;
            foreach (var e in _entries)
            {
                if (n == _options.BatchSize) break;
                if (n++ > 0) text.Append(',');
                text.Append(e.Line);
                last = e.Id;
            }
            return (Utf8.GetBytes(text.Append(']').ToString()), last);
        }
    }

    /// <summary>The backoff, or longer when the endpoint asked for it, but never past the longest backoff.</summary>
    private TimeSpan WaitBeforeRetry(TimeSpan backoff, TimeSpan? retryAfter) =>
        retryAfter is { } asked && asked > backoff ? (asked < _options.MaxBackoff ? asked : _options.MaxBackoff) : backoff;

    /// <summary>
    /// A null failure means the batch was accepted. Cancellation through the token is not turned
    /// into a failure; it propagates and ends the loop.
    /// </summary>
    private static async Task<(string? Failure, TimeSpan? RetryAfter)> SendAsync(HttpClient http, AnalyticsEndpoint endpoint, byte[] body, TimeProvider time, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint.Url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (endpoint.Key is { } key) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return (null, null);
            var busy = response.StatusCode is System.Net.HttpStatusCode.TooManyRequests or System.Net.HttpStatusCode.ServiceUnavailable;
            return ($"HTTP {(int)response.StatusCode}", busy ? RetryAfter(response.Headers.RetryAfter, time) : null);
        }
        catch (HttpRequestException e)
        {
            return (e.Message, null);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation too; the token not being
            // cancelled tells the two apart.
            return ("no answer in time", null);
        }
    }

    private static TimeSpan? RetryAfter(RetryConditionHeaderValue? header, TimeProvider time)
    {
        if (header?.Delta is { } delta) return delta;
        // Negative for a date already past, in which case WaitBeforeRetry keeps the backoff.
        if (header?.Date is { } date) return date - time.GetUtcNow();
        return null;
    }

    /// <summary>Removes the accepted events, and counts their lines as done with at once so a restart does not send them again.</summary>
    private void Acknowledge(long lastId)
    {
        lock (_gate)
        {
            // Compares ids, not a count, since TrimToBound may have dropped entries during the
            // request: if 1 to 100 were sent and 1 to 30 dropped meanwhile, only 31 to 100 are
            // removed here.
            while (_entries.Count > 0 && _entries.Peek().Id <= lastId)
            {
                var sent = _entries.Dequeue();
                // An entry not yet in the file has End -1 and must not move the acknowledged
                // position.
                if (sent.End >= 0) _acknowledged = sent.End;
            }
            Persist();
            Publish();
        }
    }
}
