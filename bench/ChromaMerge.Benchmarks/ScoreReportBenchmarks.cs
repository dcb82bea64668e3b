using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// A play frame while score reports are out against a statistics service that takes every connection and never
/// answers ("stalled", 20 reports in flight for the whole run), one that refuses connections ("refused") and one
/// that answers 500 ("500") and a host name that resolves to nothing ("unresolvable", under .invalid), against
/// the same frame with no report out ("none", the baseline). Goal: the same frame time; the requests run off the
/// frame thread and are only polled.
/// </summary>
[MemoryDiagnoser]
public class ScoreReportBenchmarks
{
    private const int Reports = 20;

    private HeadlessWorld _host = null!;
    private TcpListener? _listener;
    private readonly List<TcpClient> _held = [];

    [Params("none", "stalled", "refused", "500", "unresolvable")]
    public string Server { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        if (Server == "refused")
        {
            _listener.Stop();
            _listener = null;
        }
        else
        {
            _ = Task.Run(Serve);
        }

        var shipped = BenchKit.ShippedSceneData();
        var data = shipped with
        {
            ConsentAnalytics = shipped.ConsentAnalytics.WithStatisticsService(
                Server == "unresolvable" ? "https://stats.invalid/" : $"http://127.0.0.1:{port}/", "bench") with
            {
                StatisticsRequestTimeoutSeconds = 300f,
            },
        };
        _host = new HeadlessWorld();
        ChromaMergeGame.Install(_host.World, data);
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step();
        var consent = GDPRConsent.instance!.Object.Name;
        _host.World.SendMessage(consent, "submitUserConsentAds", "false");
        _host.World.SendMessage(consent, "submitUserConsentAnalytics", "true");
        MainMenuGUI.instance!.OnPlayButtonClick();
        _host.Step(60);
        if (Server != "none")
        {
            for (var i = 0; i < Reports; i++)
                NetworkStatsSender.instance!.SubmitScore(i, true);
        }

        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _listener?.Stop();
        foreach (var client in _held)
            client.Dispose();
    }

    [Benchmark(Description = "play frame")]
    public void Frame() => _host.Step();

    private async Task Serve()
    {
        while (_listener is { } listener)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            lock (_held)
                _held.Add(client);
            if (Server == "500")
            {
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var buffer = new byte[4096];
                        _ = await client.GetStream().ReadAsync(buffer);
                        await client.GetStream().WriteAsync("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
                        client.Dispose();
                    }
                    catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
                    {
                    }
                });
            }
        }
    }
}
