using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orchard.Tests.Support;

/// <summary>
/// An HTTP server on 127.0.0.1 with an ephemeral port, owned by one test: it reads each request's
/// head and lets <see cref="Respond"/> write raw bytes back. Everything ends when it is disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Exchange, Task> _respond;
    private int _requests;

    public LoopbackServer(Func<Exchange, Task> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>Requests whose head arrived.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address where nothing listens: connecting to it is refused.</summary>
    public static string RefusingUrl(string path = "/")
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    /// <summary>A whole response with a length.</summary>
    public static Func<Exchange, Task> Answer(string body, string status = "200 OK") => e => e.WriteAsync(Head(status, $"Content-Length: {Encoding.UTF8.GetByteCount(body)}") + body);

    /// <summary>The head of a response, up to its empty line.</summary>
    public static string Head(string status, params string[] headers) =>
        $"HTTP/1.1 {status}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Connection: close\r\n\r\n";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string head = await ReadHeadAsync(stream);
                Interlocked.Increment(ref _requests);
                string target = head.Split(' ', 3) is [_, var t, _] ? t : "";
                await _respond(new Exchange(stream, target, _stop.Token));
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the test ended.
            }
        }
    }

    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (head.Length < 8192 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer, _stop.Token) == 0)
            {
                throw new IOException("the request ended early");
            }

            head.Append((char)buffer[0]);
        }

        return head.ToString();
    }

    /// <summary>One request being answered: its target (path and query) and the connection.</summary>
    internal sealed record Exchange(NetworkStream Stream, string Target, CancellationToken Stopped)
    {
        public Task WriteAsync(string text) => Stream.WriteAsync(Encoding.UTF8.GetBytes(text), Stopped).AsTask();
    }
}
