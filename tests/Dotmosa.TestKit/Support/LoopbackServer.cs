using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dotmosa.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that answers each path with raw response bytes written as given, so a test
/// can send exactly the headers it needs; a path without an answer is held open and never answered.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _answers = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _requested = new();
    private int _connections;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _accepting;

    public LoopbackServer()
    {
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>How many connections were made to the server so far, whether or not they asked for anything.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>The paths asked for so far, in the order their requests were read.</summary>
    public IReadOnlyList<string> Requested => [.. _requested];

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>Answers with the status line and headers given, then the body; Content-Length is added when asked.</summary>
    public void Answer(string path, string statusAndHeaders, byte[] body, bool withLength = true)
    {
        string head = statusAndHeaders + (withLength ? $"\r\nContent-Length: {body.Length}" : "") + "\r\nConnection: close\r\n\r\n";
        _answers[path] = [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    /// <summary>The path is held open and never answered from now on.</summary>
    public void Forget(string path) => _answers.TryRemove(path, out _);

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Stopping the listener ends the accept loop with a socket error.
        }
        _stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client = await _listener.AcceptTcpClientAsync(_stopping.Token);
            Interlocked.Increment(ref _connections);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            NetworkStream stream = client.GetStream();
            string path = await ReadRequestPathAsync(stream);
            _requested.Enqueue(path);
            if (_answers.TryGetValue(path, out byte[]? answer))
            {
                await stream.WriteAsync(answer, _stopping.Token);
            }
            else
            {
                await Task.Delay(Timeout.Infinite, _stopping.Token);
            }
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, _stopping.Token);
            if (read == 0)
            {
                break;
            }
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        string[] requestLine = head.ToString().Split(' ', 3);
        return requestLine.Length > 1 ? requestLine[1] : "";
    }
}
