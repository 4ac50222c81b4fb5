using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tollmark.Tests.Modules.Network;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers every request the same way: a status at once, a
/// status after a wall-clock delay, or never. The answer can change between requests. It counts
/// the requests it has read and stops itself after a minute at most.
/// </summary>
internal sealed class LocalWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private int _status = 200;
    private int _delayMs;
    private int _requests;
    private int _answered;

    public LocalWebServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public int Requests => Volatile.Read(ref _requests);

    public int Answered => Volatile.Read(ref _answered);

    /// <summary>Answer with <paramref name="status"/>, after <paramref name="delayMs"/> of wall-clock time (-1: never).</summary>
    public void Answer(int status, int delayMs = 0)
    {
        Volatile.Write(ref _status, status);
        Volatile.Write(ref _delayMs, delayMs);
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                Interlocked.Increment(ref _requests);
                var status = Volatile.Read(ref _status);
                var delay = Volatile.Read(ref _delayMs);
                if (delay != 0) await Task.Delay(delay, _stop.Token);
                var reply = $"HTTP/1.1 {status} S\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                Interlocked.Increment(ref _answered);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
