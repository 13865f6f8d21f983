using System.Text.Json;
using Decant.Engine;
using Decant.Engine.Platform;

namespace Quorbit.RemoteConfig;

/// <summary>
/// The remote configuration client: fetches one JSON object of keys and values over HTTP from a
/// configured address and hands out the values by key once activated. The body is untrusted: its
/// size and the request's time are bounded, and a body that is not a JSON object makes every read
/// fail with a <see cref="FormatException"/> (the caller falls back to its packaged document).
/// Tasks complete on worker threads; nothing here touches the engine.
/// </summary>
public sealed class RemoteConfigClient
{
    public const string UrlVariable = "DECANT_CONFIG_URL";
    public const long MaxDocumentBytes = 256 * 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    /// <summary>How long a throttled client waits when the server gives no Retry-After.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    readonly object _gate = new();
    readonly WebRequests _web;
    volatile ConfigInfo _info = new();
    string _fetchedBody;
    Dictionary<string, string> _active = new();
    string _activeProblem;
    Task _pendingFetch;

    /// <summary>The address asked, or null when none was given (the client is then unavailable).</summary>
    public string url { get; }

    /// <param name="web">The requests to use; by default ones bounded to <see cref="RequestTimeout"/> and <see cref="MaxDocumentBytes"/>.</param>
    public RemoteConfigClient(string url, WebRequests web = null)
    {
        this.url = string.IsNullOrWhiteSpace(url) ? null : url.Trim();
        _web = web ?? new WebRequests(RequestTimeout, MaxDocumentBytes);
    }

    /// <summary>The address of a run: the command-line value, else the environment variable, else none.</summary>
    public static string ResolveUrl(string option, Func<string, string> environment = null)
    {
        if (!string.IsNullOrWhiteSpace(option)) return option.Trim();
        string fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(UrlVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment.Trim();
    }

    public ConfigInfo Info => _info;

    /// <summary>Available when an http or https address is configured; answers on a worker thread.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        if (url == null) return DependencyStatus.UnavailableMissing;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"The configuration address \"{Log.Outside(url)}\" is not an http or https address.");
            return DependencyStatus.UnavailableInvalid;
        }
        return DependencyStatus.Available;
    });

    /// <summary>
    /// Fetches the document unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.
    /// Faults with <see cref="FetchFailedException"/> when no document came (see <see cref="Info"/> for why).
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel = default)
    {
        lock (_gate)
        {
            if (_pendingFetch != null) return _pendingFetch;
            var info = _info;
            var now = DateTime.UtcNow;
            if (info.LastFetchStatus == LastFetchStatus.Success && cacheExpiration > TimeSpan.Zero && now - info.FetchTime < cacheExpiration)
                return Task.CompletedTask;
            if (info.LastFetchFailureReason == FetchFailureReason.Throttled && now < info.ThrottledEndTime)
                return Task.FromException(new FetchFailedException("the server asked to wait before fetching again"));
            if (url == null)
                return Task.FromException(new FetchFailedException("no configuration address is set"));
            _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Pending, FetchTime = info.FetchTime, ThrottledEndTime = info.ThrottledEndTime };
            return _pendingFetch = Task.Run(() => Fetch(cancel), CancellationToken.None);
        }
    }

    async Task Fetch(CancellationToken cancel)
    {
        WebResult result = null;
        try
        {
            result = await _web.GetTextAsync(url, cancel).ConfigureAwait(false);
        }
        finally
        {
            lock (_gate)
            {
                _pendingFetch = null;
                _info = InfoAfter(result);
                if (result?.Success == true) _fetchedBody = result.Text;
            }
        }
        cancel.ThrowIfCancellationRequested();
        if (!result.Success) throw new FetchFailedException(result.Error);
    }

    static ConfigInfo InfoAfter(WebResult result)
    {
        var now = DateTime.UtcNow;
        if (result == null) return new ConfigInfo { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Unknown, FetchTime = now };
        if (result.Success) return new ConfigInfo { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
        if (result.StatusCode == 429)
            return new ConfigInfo
            {
                LastFetchStatus = LastFetchStatus.Failure,
                LastFetchFailureReason = FetchFailureReason.Throttled,
                ThrottledEndTime = now + (result.RetryAfter ?? DefaultThrottle),
                LastFetchError = result.Error,
                FetchTime = now,
            };
        bool cancelled = result.Error == "cancelled";
        return new ConfigInfo
        {
            LastFetchStatus = LastFetchStatus.Failure,
            LastFetchFailureReason = cancelled ? FetchFailureReason.Unknown : FetchFailureReason.Error,
            LastFetchError = result.Error,
            FetchTime = now,
        };
    }

    /// <summary>Makes the fetched document the active one; true when there was one to activate. Completes on a worker thread.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        string body;
        lock (_gate)
        {
            body = _fetchedBody;
            _fetchedBody = null;
        }
        if (body == null) return false;
        var values = Parse(body, out string problem);
        lock (_gate)
        {
            _active = values;
            _activeProblem = problem;
        }
        return true;
    });

    /// <summary>
    /// The active value under <paramref name="key"/>: a text value as it stands, any other JSON value as
    /// its JSON text, an empty text when absent. Throws <see cref="FormatException"/> when the active
    /// document is not a JSON object.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_activeProblem != null) throw new FormatException(_activeProblem);
            return _active.TryGetValue(key, out var v) ? new ConfigValue(v, ValueSource.RemoteValue) : new ConfigValue("", ValueSource.StaticValue);
        }
    }

    static Dictionary<string, string> Parse(string body, out string problem)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 32 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the configuration body is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys and values";
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
        }
        catch (JsonException e)
        {
            problem = "the configuration body is not JSON: " + e.Message;
        }
        return values;
    }
}
