using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>
/// A real HTTP server on 127.0.0.1 that records each request's target exactly as it came over the wire and
/// answers 200, answers 500, or takes the request and never answers.
/// </summary>
internal sealed class LoopbackStatsServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Answer _answer;
    private readonly TimeSpan _answerDelay;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _targets = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly ConcurrentBag<TcpClient> _clients = [];

    public enum Answer
    {
        Ok,
        ServerError,
        Stall,

        /// <summary>200 with a body that would forge log lines and colour the terminal.</summary>
        Hostile,
    }

    /// <param name="answerDelay">How long each answer waits after its request has arrived (a slow service).</param>
    public LoopbackStatsServer(Answer answer = Answer.Ok, TimeSpan answerDelay = default)
    {
        _answer = answer;
        _answerDelay = answerDelay;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public const string HostileBody = "ok\n[Error] forged line\u001b[31m" + "\u001b]0;title\u0007";

    public int Port { get; }

    /// <summary>The service root to give the game.</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>Request targets (path and query) in the order they arrived.</summary>
    public IReadOnlyList<string> Targets => [.. _targets];

    /// <summary>
    /// A loopback socket bound to a port but never listening, so connections to it are refused; held until
    /// disposed, so no other listener can take the port meanwhile.
    /// </summary>
    public static Socket RefusingSocket()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    /// <summary>Waits for the next request to arrive; false if none did within <paramref name="limit"/>.</summary>
    public bool WaitForRequest(TimeSpan limit) => _arrived.Wait(limit);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients)
            client.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _clients.Add(client);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            var requestLine = head.Split("\r\n")[0].Split(' ');
            _targets.Enqueue(requestLine.Length > 1 ? requestLine[1] : "");
            _arrived.Release();
            if (_answer == Answer.Stall)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }

            if (_answerDelay > TimeSpan.Zero)
                await Task.Delay(_answerDelay, _stop.Token);
            var (status, body) = _answer switch
            {
                Answer.Ok => ("200 OK", "ok"),
                Answer.Hostile => ("200 OK", HostileBody),
                _ => ("500 Internal Server Error", "boom"),
            };
            var response = $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
            client.Dispose();
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or IOException or SocketException)
        {
            // The test is over, or the game gave up on the request.
        }
    }

    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && head.Length < 64 * 1024)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
                break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return head.ToString();
    }
}
