/*
 * Exercises WebRequests over real sockets against a loopback server. Handle maps each path to one
 * scripted response, good or bad; a test requests a path and checks the result's success, status,
 * body and error, and in some cases the logged line. The client is built with a five-second
 * time-out and a small body limit so that both can be reached quickly. For streamed bodies,
 * StreamBody reports through _bodySent how much the server got rid of, which shows whether the
 * client stopped reading early.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Decant.Engine.Platform;

namespace Decant.Engine.Tests.Platform;

public sealed class WebRequestsTests : IDisposable
{
    /// <summary>
    /// 65536 bytes. An expected log text below spells this number out, so the two must change
    /// together.
    /// </summary>
    const int Limit = 64 * 1024;
    /// <summary>
    /// Longer than the client's five seconds, so a hanging route outlasts the client's time-out. It
    /// also bounds the wait for _bodySent.
    /// </summary>
    static readonly TimeSpan ServerPatience = TimeSpan.FromSeconds(10);

    // 3×2 pixels, every one different, alpha included: shows channel order and that row 0 is the top.
    static readonly byte[] Pixels =
    {
        255, 0, 0, 255,   0, 255, 0, 255,   0, 0, 255, 255,
        10, 20, 30, 40,   200, 100, 50, 0,  255, 255, 255, 128,
    };

    readonly LoopbackHttpServer _server;
    readonly WebRequests _web = new(TimeSpan.FromSeconds(5), Limit);
    /// <summary>
    /// Completed by StreamBody with its byte count. Continuations run asynchronously so that the
    /// waiting test does not resume inside the server's handler. xUnit builds a new instance for
    /// each case, so a count never carries over.
    /// </summary>
    readonly TaskCompletionSource<long> _bodySent = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WebRequestsTests() => _server = new LoopbackHttpServer(Handle);

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    async Task Handle(HttpExchange x)
    {
        switch (x.Path)
        {
            case "/text": await x.Respond(200, "OK", "Grüße from level 7 💧"); break;
            case "/latin1": await x.Respond(200, "OK", Encoding.Latin1.GetBytes("café"), "Content-Type: text/plain; charset=iso-8859-1"); break;
            case "/missing": await x.Respond(404, "Not Found", "no such file"); break;
            case "/busy": await x.Respond(429, "Too Many Requests", "slow down", "Retry-After: 120"); break;
            // The date form of the header. The R format keeps whole seconds only, so the wait can
            // come out slightly under 90 seconds.
            case "/busy-until": await x.Respond(503, "Service Unavailable", "later", $"Retry-After: {DateTime.UtcNow.AddSeconds(90):R}"); break;
            // Sends nothing at all, not even a status line, so the client has no status code to
            // report.
            case "/hang": await Task.Delay(ServerPatience, x.Stop); break;
            case "/trickle":
                // The head arrives at once, but the body comes at one byte per 100 ms and stops at
                // 100 of the promised 1000. Only a time-out that also covers reading the body
                // catches this.
                await x.WriteHead(200, "OK", "Content-Length: 1000");
                for (int i = 0; i < 100; i++) { await x.Stream.WriteAsync(new byte[] { 65 }, x.Stop); await Task.Delay(100, x.Stop); }
                break;
            case "/body": await StreamBody(x, long.Parse(x.Query("size")), x.Query("declare") == "1"); break;
            case "/png": await x.Respond(200, "OK", TinyPng.Encode(3, 2, Pixels), "Content-Type: image/png"); break;
            // Half of a valid file: it starts as a picture does, so the failure has to come from
            // decoding.
            case "/png-cut": var png = TinyPng.Encode(3, 2, Pixels); await x.Respond(200, "OK", png[..(png.Length / 2)]); break;
            case "/png-huge": await x.Respond(200, "OK", TinyPng.HeaderClaiming(5000, 5000)); break;
            case "/not-image": await x.Respond(200, "OK", "<html>not a picture</html>"); break;
            case "/moved": await x.Respond(302, "Found", "", "Location: /text"); break;
            case "/to-file": await x.Respond(302, "Found", "", "Location: file:///etc/passwd"); break;
            case "/to-ftp": await x.Respond(301, "Moved Permanently", "", "Location: ftp://127.0.0.1/levels.json"); break;
            // Redirects to itself, so only the client's own redirect count can end it.
            case "/loop": await x.Respond(307, "Temporary Redirect", "", "Location: /loop"); break;
            case "/nowhere": await x.Respond(302, "Found", ""); break;
            // A mistyped path in a test shows up as a 500 that names the route.
            default: await x.Respond(500, "Unexpected", "no route " + x.Path); break;
        }
    }

    async Task StreamBody(HttpExchange x, long size, bool declare)
    {
        long sent = 0;
        try
        {
            // Without a Content-Length the client can learn that a body is too long only by
            // reading it.
            await (declare ? x.WriteHead(200, "OK", $"Content-Length: {size}") : x.WriteHead(200, "OK"));
            var chunk = new byte[64 * 1024];
            while (sent < size)
            {
                // The last chunk may be shorter: a size of 65537 goes out as 65536 bytes and then
                // 1.
                int n = (int)Math.Min(chunk.Length, size - sent);
                await x.Stream.WriteAsync(chunk.AsMemory(0, n), x.Stop);
                // Counted after the write completes, so this is what the sockets accepted, not
                // what the client read.
                sent += n;
            }
        }
        finally
        {
            // Writing to a client that has hung up throws, so the count is reported from finally;
            // otherwise the test would wait in vain.
            _bodySent.TrySetResult(sent);
        }
    }

    [Theory]
    [InlineData("/text", "Grüße from level 7 💧")]
    [InlineData("/latin1", "café")]
    public async Task Text_is_read_in_the_encoding_the_server_names(string path, string expected)
    {
        var result = await _web.GetTextAsync(_server.Url(path));
        Assert.True(result.Success, result.Error);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(expected, result.Text);
        Assert.Null(result.Error);
        Assert.Null(result.RetryAfter);
    }

    [Fact]
    public async Task An_error_status_fails_with_its_code_and_keeps_the_body()
    {
        using var log = new LogCapture();
        var url = _server.Url("/missing");
        var result = await _web.GetTextAsync(url);
        Assert.False(result.Success);
        Assert.Equal(404, result.StatusCode);
        Assert.Contains("404", result.Error);
        // A failed status still hands over the raw body, so a caller can read the server's
        // explanation.
        Assert.Equal("no such file", Encoding.UTF8.GetString(result.Bytes));
        Assert.Contains(log.Messages, m => m.Contains(url) && m.Contains("404"));
    }

    [Theory]
    [InlineData("/busy", 429, 120)]
    [InlineData("/busy-until", 503, 90)]
    public async Task Retry_after_is_reported_as_a_wait(string path, int status, int seconds)
    {
        var result = await _web.GetBytesAsync(_server.Url(path));
        Assert.False(result.Success);
        Assert.Equal(status, result.StatusCode);
        Assert.NotNull(result.RetryAfter);
        // The five seconds of slack cover the date form, which loses its fraction of a second and
        // the time the request takes. The wait must not exceed what the server asked for.
        Assert.InRange(result.RetryAfter.Value.TotalSeconds, seconds - 5, seconds);
    }

    /// <summary>
    /// The status tells how far the exchange got: 0 when no head came, 200 when the head arrived
    /// and the body did not finish.
    /// </summary>
    [Theory]
    [InlineData("/hang", 0)]
    [InlineData("/trickle", 200)]
    public async Task A_server_that_does_not_finish_in_time_fails_with_a_time_out(string path, int status)
    {
        using var quick = new WebRequests(TimeSpan.FromMilliseconds(400), Limit);
        var result = await quick.GetTextAsync(_server.Url(path));
        Assert.False(result.Success);
        Assert.Equal(status, result.StatusCode);
        Assert.Contains("timed out", result.Error);
    }

    [Fact]
    public async Task A_cancelled_request_says_so()
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        // The token fires after 200 ms, well before the five-second time-out, so the error must
        // name the cancellation and not a time-out.
        var result = await _web.GetTextAsync(_server.Url("/hang"), cancel.Token);
        Assert.False(result.Success);
        Assert.Equal("cancelled", result.Error);
    }

    /// <summary>
    /// The limit is inclusive: 65536 bytes fit and 65537 do not, whether or not the length is
    /// declared.
    /// </summary>
    [Theory]
    [InlineData(Limit, true, true)]
    [InlineData(Limit, false, true)]
    [InlineData(Limit + 1, false, false)]
    [InlineData(Limit + 1, true, false)]
    [InlineData(256L * 1024 * 1024, true, false)]
    [InlineData(256L * 1024 * 1024, false, false)]
    public async Task Bodies_up_to_the_limit_are_read_and_longer_ones_stop_reading(long size, bool declareLength, bool fits)
    {
        var result = await _web.GetBytesAsync(_server.Url($"/body?size={size}&declare={(declareLength ? 1 : 0)}"));
        Assert.Equal(fits, result.Success);
        if (fits)
        {
            Assert.Equal(size, result.Bytes.Length);
            return;
        }
        Assert.Contains("over the limit", result.Error);
        Assert.Null(result.Bytes);
        // The server could only push what the sockets buffer before the client hung up.
        long sent = await _bodySent.Task.WaitAsync(ServerPatience);
        // For 256 MiB the bound is 64 MiB. For 65537 bytes it is 131072, more than the whole body,
        // so it is the large cases that show the early stop.
        Assert.True(sent <= Math.Max(size / 4, 2 * Limit), $"server sent {sent} of {size} bytes");
    }

    [Fact]
    public async Task A_png_is_decoded_into_rgba_rows_from_the_top()
    {
        var result = await _web.GetImageAsync(_server.Url("/png"));
        Assert.True(result.Success, result.Error);
        Assert.Equal(3, result.Image.Width);
        Assert.Equal(2, result.Image.Height);
        // The fifth pixel has alpha 0 but keeps its 200, 100, 50, so decoding must neither
        // premultiply nor clear hidden colours.
        Assert.Equal(Pixels, result.Image.Pixels);
    }

    [Theory]
    [InlineData("/not-image", "not a picture")]
    [InlineData("/png-huge", "over the limit")]
    [InlineData("/png-cut", "cannot be decoded")]
    [InlineData("/missing", "404")]
    public async Task A_body_that_is_not_a_usable_picture_fails_without_an_image(string path, string reason)
    {
        var result = await _web.GetImageAsync(_server.Url(path));
        Assert.False(result.Success);
        Assert.Null(result.Image);
        Assert.Contains(reason, result.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/levels.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path.json")]
    [InlineData("no address at all")]
    [InlineData("")]
    [InlineData(null)]
    public async Task Only_http_and_https_addresses_are_requested(string url)
    {
        var result = await _web.GetTextAsync(url);
        Assert.False(result.Success);
        Assert.Equal(0, result.StatusCode);
        Assert.StartsWith("refused", result.Error);
        // The count stays at zero because the address is turned down before a connection is made.
        Assert.Equal(0, _server.Connections);
    }

    [Fact]
    public async Task A_server_that_is_not_there_fails_with_a_reason()
    {
        // Port 0 lets the system pick a free port. Stopping the listener then leaves a port number
        // on which nothing answers.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var result = await _web.GetTextAsync($"http://127.0.0.1:{port}/config.json");
        Assert.False(result.Success);
        Assert.Equal(0, result.StatusCode);
        // The reason comes from the platform and its wording varies, so only its presence is
        // checked.
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Theory]
    [InlineData("/moved", true, "HTTP 200, ")]
    [InlineData("/to-file", false, "refused redirect to file:///etc/passwd: the scheme file: is not http or https")]
    [InlineData("/to-ftp", false, "refused redirect to ftp://127.0.0.1/levels.json: the scheme ftp: is not http or https")]
    [InlineData("/loop", false, "refused redirect: more than 10 redirects")]
    [InlineData("/nowhere", false, "HTTP 302 redirect without a Location")]
    public async Task Redirects_are_followed_only_to_web_addresses_and_every_outcome_is_logged(string path, bool success, string logged)
    {
        using var log = new LogCapture();
        var result = await _web.GetTextAsync(_server.Url(path));
        Assert.Equal(success, result.Success);
        // On failure the same text must be the result's whole error and also appear in the log
        // line.
        if (success) Assert.Equal("Grüße from level 7 💧", result.Text);
        else Assert.Equal(logged, result.Error);
        // The line starts with the address first asked for, even after a redirect. Single fails on
        // no match as well as on two, so it also proves that one request logs once.
        string line = Assert.Single(log.Messages, m => m.StartsWith("Web request " + _server.Url(path), StringComparison.Ordinal));
        Assert.Contains(logged, line);
    }

    [Theory]
    [InlineData("/missing", "failed: HTTP 404 Not Found")]
    [InlineData("/body?size=100000&declare=1", "failed: the body of 100000 bytes is over the limit of 65536")]
    [InlineData("/not-image", "failed: the body is not a picture")]
    [InlineData("/png", ": HTTP 200, ")]
    public async Task Each_request_logs_one_line_with_its_real_outcome(string path, string outcome)
    {
        using var log = new LogCapture();
        // Every path is fetched as an image, so a body that arrives with status 200 but is no
        // picture must still be logged as failed.
        await _web.GetImageAsync(_server.Url(path));
        string line = Assert.Single(log.Messages, m => m.StartsWith("Web request " + _server.Url(path), StringComparison.Ordinal));
        Assert.Contains(outcome, line);
    }
}
