using System.Net.Http.Headers;
using System.Text;

namespace HarvestRace.World.Analytics;

// The uploader: the oldest events go out in batches; a batch leaves the queue only once the endpoint took it.
public sealed partial class AnalyticsEventQueue
{
    private async Task UploadLoopAsync()
    {
        var endpoint = _options.Endpoint!;
        var token = _stop.Token;
        using var http = CreateClient();
        try
        {
            await _loaded.Task.WaitAsync(token).ConfigureAwait(false);
            var backoff = _options.InitialBackoff;
            var failing = false;
            while (!token.IsCancellationRequested)
            {
                var (body, lastId) = TakeBatch();
                if (body is null)
                {
                    await _hasWork.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                var failure = await SendAsync(http, endpoint, body, token).ConfigureAwait(false);
                if (failure is null)
                {
                    Acknowledge(lastId);
                    backoff = _options.InitialBackoff;
                    if (failing) _options.Log.Info($"AnalyticsUpload -- {_service} uploads to {endpoint} work again");
                    failing = false;
                    continue;
                }
                token.ThrowIfCancellationRequested();
                if (!failing) _options.Log.Warning($"AnalyticsUpload -- {_service} upload to {endpoint} failed ({failure}); the events stay queued and are sent again later");
                failing = true;
                await Task.Delay(backoff, _options.Time, token).ConfigureAwait(false);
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

    private HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = _options.RequestTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler) { Timeout = _options.RequestTimeout };
    }

    /// <summary>The oldest events as one JSON array, and the id of the last one in it.</summary>
    private (byte[]? Body, long LastId) TakeBatch()
    {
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

    private static async Task<string?> SendAsync(HttpClient http, AnalyticsEndpoint endpoint, byte[] body, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint.Url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (endpoint.Key is { } key) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return "no answer in time";
        }
    }

    /// <summary>Removes the accepted events, and their lines from the file at once so a restart does not send them again.</summary>
    private void Acknowledge(long lastId)
    {
        lock (_gate)
        {
            while (_entries.Count > 0 && _entries.Peek().Id <= lastId)
            {
                if (_entries.Dequeue().Id < _firstUnwrittenId) _staleLines++;
            }
            if (_staleLines > 0) _rewriteNeeded = true;
            Persist();
            Publish();
        }
    }
}
