using HarvestRace.World.Platform;
namespace HarvestRace.World.Analytics;

/// <summary>Where one service's events are uploaded. The key never appears in <see cref="ToString"/>.</summary>
public sealed class AnalyticsEndpoint
{
    public AnalyticsEndpoint(Uri url, string? key)
    {
        Url = url;
        Key = string.IsNullOrEmpty(key) ? null : key;
    }

    public Uri Url { get; }

    /// <summary>Sent as a bearer token in the request header; never logged or written.</summary>
    internal string? Key { get; }

    /// <summary>
    /// Reads an endpoint from two environment variables; none when the address is unset. A bad address or key
    /// gives one log line and no endpoint (the events stay queued on disk).
    /// </summary>
    public static AnalyticsEndpoint? FromEnvironment(string urlVariable, string keyVariable, Log log) =>
        Parse(Environment.GetEnvironmentVariable(urlVariable), Environment.GetEnvironmentVariable(keyVariable), urlVariable, keyVariable, log);

    internal static AnalyticsEndpoint? Parse(string? url, string? key, string urlVariable, string keyVariable, Log log)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        // The address itself is not logged: it may carry a user name or a token of its own.
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || !IsSafeScheme(uri))
        {
            log.Error($"AnalyticsEndpoint -- {urlVariable} is not an https address (plain http is allowed only on this machine); uploads stay off");
            return null;
        }
        if (!string.IsNullOrEmpty(key) && !IsValidKey(key))
        {
            log.Error($"AnalyticsEndpoint -- {keyVariable} holds characters a request header cannot carry; uploads stay off");
            return null;
        }
        return new AnalyticsEndpoint(uri, key);
    }

    // The key travels in a header, so a plain-http address off this machine would send it in the clear.
    private static bool IsSafeScheme(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    private static bool IsValidKey(string key)
    {
        foreach (var ch in key)
            if (ch is <= ' ' or > '~') return false;
        return true;
    }

    public override string ToString() => $"{Url.Scheme}://{Url.Authority}";
}
