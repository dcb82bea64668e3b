using ChromaMerge.Stats.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ChromaMerge.Stats.Tests;

/// <summary>The real service on a free loopback port, over a test's database, with a client pointed at it.</summary>
public sealed class StatsServer : IAsyncDisposable
{
    public const string GameId = "com.chromamerge.game";
    public const string Salt = "test-salt-0123456789abcdef";

    private bool _stopped;

    private StatsServer(WebApplication app, HttpClient client)
    {
        App = app;
        Client = client;
    }

    public WebApplication App { get; }

    public HttpClient Client { get; }

    public static async Task<StatsServer> StartAsync(TestDatabase database, Dictionary<string, string?>? settings = null,
        TimeProvider? time = null, LogCapture? logs = null, HttpMessageHandler? handler = null)
    {
        var all = new Dictionary<string, string?>(database.Settings)
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Stats:InstallIdSalt"] = Salt,
            ["Stats:GameIds:0"] = GameId,
            ["Stats:RateLimitPerSecond"] = "0",
        };
        foreach (var (key, value) in settings ?? [])
            all[key] = value;
        var app = StatsApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(all);
            if (time is not null)
                builder.Services.AddSingleton(time);
            if (logs is not null)
                builder.Logging.AddProvider(logs);
        });
        await app.StartAsync();
        var address = app.Urls.First();
        var client = new HttpClient(handler ?? new HttpClientHandler(), disposeHandler: true) { BaseAddress = new Uri(address) };
        return new StatsServer(app, client);
    }

    /// <summary>Waits until every write accepted so far is in the database.</summary>
    public Task FlushAsync() => App.Services.GetRequiredService<WriteQueue>().FlushAsync();

    /// <summary>Stops as the host does on SIGTERM: the server stops taking requests, then the queue drains.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await App.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await StopAsync();
        await App.DisposeAsync();
    }

    public static string Progress(string query) => "/games/progress?" + query;

    /// <summary>The address exactly as written, escapes and all: the client would otherwise mend a broken escape.</summary>
    public Uri Raw(string pathAndQuery) =>
        new(Client.BaseAddress!.GetLeftPart(UriPartial.Authority) + pathAndQuery, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
}
