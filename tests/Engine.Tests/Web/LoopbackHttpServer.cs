/*
 * Accepts TCP connections on a background loop and serves each one in its own task: the request
 * head is read up to the blank line, its path is looked up in the route table, and the handler
 * found there replies, waits or cuts the connection. The configuration methods return the server,
 * so calls can be chained. Routes, clients and the last head are shared between the test's thread
 * and pool threads, hence the locks, volatile accesses and interlocked count. One cancellation
 * source ends pending accepts, reads, writes and waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests. Each path has a behaviour: answer with a status
/// and body, never answer, or drop the connection. It stops itself after a minute at most.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers alive at the same time do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly Dictionary<string, Func<NetworkStream, Task>> _routes = [];
    private readonly List<TcpClient> _clients = [];
    private int _requests;
    private bool _disposed;
    /// <summary>
    /// Once set, it overrides the routes: the request is neither read nor counted.
    /// </summary>
    private volatile string? _greeting;
    private string? _lastHead;

    public LoopbackHttpServer()
    {
        _listener.Start();
        // Off the test's main-loop context: the server must answer while the test runs no frames.
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int RequestCount => Volatile.Read(ref _requests);

    /// <summary>The request line and headers of the last request, as received.</summary>
    public string? LastRequestHead => Volatile.Read(ref _lastHead);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LoopbackHttpServer Answer(string path, int status, string body) =>
        Route(path, s => Write(s, status, body));

    /// <summary>
    /// The delay can end only through the token, so the client gets no bytes until the server
    /// stops.
    /// </summary>
    public LoopbackHttpServer NeverAnswer(string path) => Route(path, _ => Task.Delay(Timeout.Infinite, _stop.Token));

    public LoopbackHttpServer DropConnection(string path) => Route(path, s =>
    {
        // A linger time of zero makes Close reset the connection instead of shutting it down in
        // order, so the client sees a failure and not an empty reply.
        s.Socket.LingerState = new LingerOption(true, 0);
        s.Socket.Close();
        return Task.CompletedTask;
    });

    /// <summary>Writes <paramref name="text"/> and closes as soon as a client connects, before reading anything.</summary>
    public LoopbackHttpServer GreetAndClose(string text)
    {
        _greeting = text;
        return this;
    }

    public LoopbackHttpServer Redirect(string path, string location) => Route(path, s =>
        WriteRaw(s, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    private LoopbackHttpServer Route(string path, Func<NetworkStream, Task> handler)
    {
        // A second registration of the same path replaces the first.
        lock (_routes) _routes[path] = handler;
        return this;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients) _clients.Add(client);
                // Not awaited, so a route that never answers does not hold up the next connection.
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        catch (SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            if (_greeting is { } greeting)
            {
                await WriteRaw(stream, greeting);
                client.Close();
                return;
            }

            var head = await ReadHead(stream);
            // Stored before the handler replies, so a test that has its answer can already read
            // the head.
            Volatile.Write(ref _lastHead, head);
            Interlocked.Increment(ref _requests);
            // "GET /hello HTTP/1.1" gives "/hello"; a head without a space, such as an empty one,
            // counts as "/".
            var path = head.Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
            Func<NetworkStream, Task>? handler;
            lock (_routes) _routes.TryGetValue(path, out handler);
            await (handler ?? (s => Write(s, 404, "not here")))(stream);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var buffer = new byte[1024];
        // The blank line may be split across two reads, so the whole text so far is searched each
        // time.
        while (!sb.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, _stop.Token);
            // Zero bytes mean the client closed its side; whatever was read is returned.
            if (n == 0) break;
            sb.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        return sb.ToString();
    }

    private Task Write(NetworkStream s, int status, string body)
    {
        // Content-Length counts bytes, not characters: "héllo" has 5 characters but 6 bytes in
        // UTF-8.
        var bytes = Encoding.UTF8.GetByteCount(body);
        return WriteRaw(s, $"HTTP/1.1 {status} Status{status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes}\r\nConnection: close\r\n\r\n{body}");
    }

    private async Task WriteRaw(NetworkStream s, string text)
    {
        await s.WriteAsync(Encoding.UTF8.GetBytes(text), _stop.Token);
        await s.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        // A test may stop the server itself before its teardown does so again.
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
        _stop.Dispose();
    }
}
