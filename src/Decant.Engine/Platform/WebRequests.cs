using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Decant.Engine.Rendering;
using StbImageSharp;

namespace Decant.Engine.Platform;

/// <summary>
/// Web requests for text, bytes and images over http and https. Each request has a time-out that
/// covers the whole exchange and a limit on the body: reading stops as soon as the body passes it.
/// The tasks never throw; failures come back as a <see cref="WebResult"/> and are logged. Results
/// complete on a worker thread: the main thread polls the task or hands the result over itself.
/// </summary>
public sealed class WebRequests : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const long DefaultMaxBodyBytes = 16 * 1024 * 1024;
    public const int DefaultMaxImageSide = 4096;

    /// <summary>The requests the current game (<see cref="GameContext"/>) makes; created with the defaults on first use.</summary>
    public static WebRequests Current
    {
        get => LazyInitializer.EnsureInitialized(ref GameContext.Current.web, () => new WebRequests());
        set => Volatile.Write(ref GameContext.Current.web, value ?? throw new ArgumentNullException(nameof(value)));
    }

    readonly HttpClient _client;

    public TimeSpan Timeout { get; }
    public long MaxBodyBytes { get; }
    /// <summary>Wider or taller pictures are refused before decoding: a small file can unpack into gigabytes.</summary>
    public int MaxImageSide { get; }

    public WebRequests(TimeSpan? timeout = null, long maxBodyBytes = DefaultMaxBodyBytes, int maxImageSide = DefaultMaxImageSide)
    {
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout));
        if (maxBodyBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBodyBytes));
        if (maxImageSide <= 0) throw new ArgumentOutOfRangeException(nameof(maxImageSide));
        MaxBodyBytes = maxBodyBytes;
        MaxImageSide = maxImageSide;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AutomaticDecompression = DecompressionMethods.All,
            // followed by hand: every hop must be http or https again, never a downgrade
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Our own time-out covers the body too; the client's would only cover the headers here.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Decant", "1.0"));
    }

    public Task<WebResult> GetTextAsync(string url, CancellationToken cancel = default) => GetAsync(url, BodyKind.Text, cancel);
    public Task<WebResult> GetBytesAsync(string url, CancellationToken cancel = default) => GetAsync(url, BodyKind.Bytes, cancel);
    /// <summary>Downloads and decodes a PNG, JPEG, GIF (first frame), BMP, TGA or PSD picture into RGBA.</summary>
    public Task<WebResult> GetImageAsync(string url, CancellationToken cancel = default) => GetAsync(url, BodyKind.Image, cancel);

    enum BodyKind { Text, Bytes, Image }

    /// <summary>An absolute http or https address with a host, or null with the reason.</summary>
    internal static Uri ParseWebAddress(string url, out string refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(url)) refusal = "the address is empty";
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) refusal = "not an absolute address";
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) refusal = $"the scheme {uri.Scheme}: is not http or https";
        else if (string.IsNullOrEmpty(uri.Host)) refusal = "the address has no host";
        else return uri;
        return null;
    }

    async Task<WebResult> GetAsync(string url, BodyKind kind, CancellationToken cancel)
    {
        var uri = ParseWebAddress(url, out string refusal);
        if (uri == null) return Failed(url, 0, "refused: " + refusal);

        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(Timeout);
        int status = 0;
        TimeSpan? retryAfter = null;
        HttpResponseMessage response = null;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using (var request = new HttpRequestMessage(HttpMethod.Get, uri))
                    response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                retryAfter = RetryAfterOf(response);
                if (!IsRedirect(status)) break;
                var next = RedirectTarget(uri, response, redirects, out refusal);
                if (next == null) return Failed(url, status, refusal, retryAfter: retryAfter);
                response.Dispose();
                response = null;
                uri = next;
            }

            long? declared = response.Content.Headers.ContentLength;
            if (declared > MaxBodyBytes)
                return Failed(url, status, $"the body of {declared} bytes is over the limit of {MaxBodyBytes}", retryAfter: retryAfter);
            byte[] body = await ReadBodyAsync(response.Content, timer.Token).ConfigureAwait(false);
            if (body == null)
                return Failed(url, status, $"the body is over the limit of {MaxBodyBytes} bytes", retryAfter: retryAfter);

            if (!response.IsSuccessStatusCode)
                return Failed(url, status, $"HTTP {status} {Log.Outside(response.ReasonPhrase, 80)}".TrimEnd(), body, retryAfter);

            var result = kind switch
            {
                BodyKind.Text => new WebResult { Url = url, Success = true, StatusCode = status, Bytes = body, Text = Decode(body, response.Content.Headers.ContentType?.CharSet), RetryAfter = retryAfter },
                BodyKind.Image => ImageResultOf(url, status, body, retryAfter),
                _ => new WebResult { Url = url, Success = true, StatusCode = status, Bytes = body, RetryAfter = retryAfter },
            };
            if (result.Success) Log.Info($"Web request {Log.Outside(url)}: HTTP {status}, {body.Length} bytes");
            return result;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failed(url, status, $"timed out after {Timeout.TotalSeconds:0.###} s", retryAfter: retryAfter);
        }
        catch (OperationCanceledException)
        {
            return Failed(url, status, "cancelled", retryAfter: retryAfter);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return Failed(url, status, MessageChain(e), retryAfter: retryAfter);
        }
        finally
        {
            response?.Dispose();
        }
    }

    /// <summary>Redirects are followed by hand, so each hop is held to the same rules as the first address.</summary>
    public const int MaxRedirects = 10;

    static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>Where a redirect leads, or null with the reason it is not followed.</summary>
    static Uri RedirectTarget(Uri from, HttpResponseMessage response, int redirectsSoFar, out string refusal)
    {
        var location = response.Headers.Location;
        refusal = null;
        if (location == null) refusal = $"HTTP {(int)response.StatusCode} redirect without a Location";
        else if (redirectsSoFar >= MaxRedirects) refusal = $"refused redirect: more than {MaxRedirects} redirects";
        else
        {
            var target = location.IsAbsoluteUri ? location : new Uri(from, location);
            string shown = Log.Outside(target.OriginalString, 120);
            if (ParseWebAddress(target.OriginalString, out string why) == null) refusal = $"refused redirect to {shown}: {why}";
            else if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp) refusal = $"refused redirect to {shown}: it leaves https for http";
            else return target;
        }
        return null;
    }

    /// <summary>The whole body, or null as soon as it passes the limit (the rest is never read).</summary>
    async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        long? declared = content.Headers.ContentLength;
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream((int)Math.Min(declared ?? 16 * 1024, MaxBodyBytes));
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxBodyBytes) return null;
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header == null) return null;
        if (header.Delta is TimeSpan delta) return delta;
        if (header.Date is DateTimeOffset date)
        {
            var wait = date - DateTimeOffset.UtcNow;
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
        return null;
    }

    static string Decode(byte[] body, string charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { /* unknown charset: UTF-8 is the web's default */ }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    WebResult ImageResultOf(string url, int status, byte[] body, TimeSpan? retryAfter)
    {
        string problem;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(body));
            if (info == null) problem = "the body is not a picture";
            else if (info.Value.Width <= 0 || info.Value.Height <= 0) problem = "the picture has no size";
            else if (info.Value.Width > MaxImageSide || info.Value.Height > MaxImageSide)
                problem = $"the picture is {info.Value.Width}x{info.Value.Height}, over the limit of {MaxImageSide} a side";
            else
            {
                var decoded = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
                var image = new ImageData(decoded.Width, decoded.Height, decoded.Data);
                return new WebResult { Url = url, Success = true, StatusCode = status, Bytes = body, Image = image, RetryAfter = retryAfter };
            }
        }
        catch (Exception e)
        {
            // The decoder reports a broken picture with plain exceptions.
            problem = "the picture cannot be decoded: " + e.Message;
        }
        return Failed(url, status, problem, body, retryAfter);
    }

    static WebResult Failed(string url, int status, string error, byte[] body = null, TimeSpan? retryAfter = null)
    {
        Log.Warn($"Web request {Log.Outside(url)} failed: {error}");
        return new WebResult { Url = url, StatusCode = status, Error = error, Bytes = body, RetryAfter = retryAfter };
    }

    static string MessageChain(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException) text.Append(": ").Append(inner.Message);
        return Log.Outside(text.ToString());
    }

    public void Dispose() => _client.Dispose();
}
