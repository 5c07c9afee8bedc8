/*
 * Serves canned answers to download tests over real sockets. The constructor starts listening and
 * launches the accept loop; each accepted connection gets its own task, which reads the request
 * head, logs it, finds the route by path and lets the handler write raw bytes. Routes are normally
 * mapped before the client asks, since an unknown path gets a 404. One cancellation source, fired
 * by Dispose or by its timer, ends the accept loop, pending reads and waiting handlers alike.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rodovia.Tests.Platform.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port, for download tests. Each route writes a raw
/// answer; connections close after one answer. It stops when disposed, and by itself after a minute.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    /// <summary>
    /// Concurrent because a test adds routes on its own thread while connection tasks look them up.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _routes = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        // The real number can be read only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The head of every request received (request line and headers), in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>
    /// The space after the path makes the match exact: "/img" counts neither "/img2" nor
    /// "/img?x=1".
    /// </summary>
    public int CountRequestsFor(string path) => Requests.Count(r => r.StartsWith("GET " + path + " ", StringComparison.Ordinal));

    public void Map(string path, Func<Stream, CancellationToken, Task> handler) => _routes[path] = handler;

    /// <summary>An answer with a body; without <paramref name="declareLength"/> the body ends when the connection closes.</summary>
    public void Map(string path, int status, string contentType, byte[] body, bool declareLength = true, int delayMs = 0, string extraHeaders = "") =>
        Map(path, async (s, ct) =>
        {
            // The delay comes before the first byte, so the client waits for the status line and
            // not just for the body.
            if (delayMs > 0) await Task.Delay(delayMs, ct);
            // extraHeaders is inserted as it stands, so each header in it must end with its own
            // \r\n or it would run into the next line.
            var head = $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\n{extraHeaders}" +
                       (declareLength ? $"Content-Length: {body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
            await s.WriteAsync(body, ct);
        });

    public void MapRedirect(string path, string location, int status = 302, string extraHeaders = "") =>
        Map(path, status, "text/plain", Array.Empty<byte>(), extraHeaders: $"Location: {location}\r\n{extraHeaders}");

    /// <summary>Takes the request and never answers (until the server stops).</summary>
    public void MapSilent(string path) => Map(path, (_, ct) => Task.Delay(Timeout.Infinite, ct));

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a silent or slow route does not keep other connections from
                // being accepted.
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    private async Task Serve(TcpClient client)
    {
        // Here the underscore is a real variable: it closes the connection on every way out, which
        // also marks the end of a body sent without a length.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            if (head == null) return;
            Requests.Enqueue(head);
            // "GET /img?x=1 HTTP/1.1" splits into three parts; the middle one, cut at the question
            // mark, gives the route "/img".
            var parts = head.Split(' ', 3);
            var target = parts.Length > 1 ? parts[1] : "/";
            var path = target.Split('?')[0];
            if (_routes.TryGetValue(path, out var handler)) await handler(stream, _stop.Token);
            else
            {
                var body = Encoding.ASCII.GetBytes("<html><body>not here</body></html>");
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 404 Not Found\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            await stream.FlushAsync(_stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Returns the head without its closing blank line, or null if the client closes early or 16 KB
    /// arrive without one. A null head is neither logged nor answered.
    /// </summary>
    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var buf = new byte[16 * 1024];
        int n = 0;
        while (n < buf.Length)
        {
            int r = await stream.ReadAsync(buf.AsMemory(n), _stop.Token);
            if (r == 0) return null;
            n += r;
            // The head may come in pieces, so all bytes so far are searched again; a blank line
            // split between two reads is still found.
            var text = Encoding.ASCII.GetString(buf, 0, n);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0) return text[..end];
        }
        return null;
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept, so the wait below is short. The source is
        // disposed last because the loop still reads its token.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
