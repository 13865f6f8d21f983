/*
 * Serves scripted HTTP answers on a loopback port so that tests can decide exactly which bytes a
 * client receives. The constructor starts listening and launches the accept loop, which hands each
 * connection to its own Serve task. Serve reads the request head, wraps target and stream in an
 * HttpExchange and awaits the test's handler; the connection closes when that returns. One
 * cancellation token, cancelled by Dispose, reaches the accept, the reads and the handlers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Decant.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests: one request per connection, answered by the
/// handler with raw bytes, so a test can hang, trickle, lie about lengths or stream without end.
/// </summary>
sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide; Port
    /// reads back the number chosen.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<HttpExchange, Task> _handle;
    int _connections;

    public LoopbackHttpServer(Func<HttpExchange, Task> handle)
    {
        _handle = handle;
        _listener.Start();
        // Must follow Start: accepting on a listener that isn't started throws.
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Connections => Volatile.Read(ref _connections);
    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
                // Not awaited, so a handler that hangs holds up only its own connection while
                // others are still accepted.
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string target = await ReadRequestTarget(stream, _stop.Token);
                await _handle(new HttpExchange(target, stream, _stop.Token));
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Reads one byte at a time to stop exactly after the blank line, which leaves any request body
    /// in the stream for the handler. "GET /config?a=1 HTTP/1.1" yields "/config?a=1".
    /// </summary>
    static async Task<string> ReadRequestTarget(NetworkStream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one, stop) == 0) throw new IOException("client closed before the request ended");
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        string requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        return requestLine.Split(' ')[1];
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

sealed class HttpExchange(string target, NetworkStream stream, CancellationToken stop)
{
    public string Target { get; } = target;
    public NetworkStream Stream { get; } = stream;
    /// <summary>Cancelled when the server stops; handlers that wait use it.</summary>
    public CancellationToken Stop { get; } = stop;

    public string Path => Target.Split('?')[0];

    /// <summary>
    /// Null means the name is absent, "" that it has no value: for "/p?a=x%20y&amp;b", a gives "x
    /// y", b gives "" and c gives null. The first match wins.
    /// </summary>
    public string Query(string name)
    {
        int q = Target.IndexOf('?');
        if (q < 0) return null;
        foreach (var pair in Target[(q + 1)..].Split('&'))
        {
            var parts = pair.Split('=', 2);
            if (parts[0] == name) return parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
        }
        return null;
    }

    /// <summary>
    /// Adds no Content-Length itself, so a handler can promise a false length or none and then
    /// write to Stream directly.
    /// </summary>
    public Task WriteHead(int status, string reason, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        return Stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), Stop).AsTask();
    }

    public async Task Respond(int status, string reason, byte[] body, params string[] headers)
    {
        // The length counts bytes, not characters: "é" is two in UTF-8, which is why the string
        // overload encodes first.
        await WriteHead(status, reason, headers.Append($"Content-Length: {body.Length}").ToArray());
        await Stream.WriteAsync(body, Stop);
    }

    public Task Respond(int status, string reason, string body, params string[] headers) =>
        Respond(status, reason, Encoding.UTF8.GetBytes(body), headers.Append("Content-Type: text/plain; charset=utf-8").ToArray());
}
