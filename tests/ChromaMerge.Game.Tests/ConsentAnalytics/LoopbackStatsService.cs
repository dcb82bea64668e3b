extern alias StatsService;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using StatsService::ChromaMerge.Stats;
using StatsService::ChromaMerge.Stats.Storage;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>
/// The real statistics service on a loopback port, with its database in a folder of its own: started by
/// <see cref="StartAsync"/>; stopped, and the folder deleted, on dispose. Writes are queued by the service, so a
/// check of what it stored flushes first (<see cref="FlushAsync"/>).
/// </summary>
internal sealed class LoopbackStatsService(string name, string salt) : IAsyncDisposable
{
    private WebApplication? _service;
    private HttpClient? _client;

    /// <summary>The folder the database lives in; a test may keep its own files here too.</summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"cm-{name}-" + Guid.NewGuid().ToString("N")[..10]);

    public string Database => Path.Combine(Folder, "stats.db");

    public string Salt => salt;

    /// <summary>The service's address, with a closing slash.</summary>
    public string Root => Service.Urls.First() + "/";

    public WebApplication Service => _service ?? throw new InvalidOperationException("The service is not started.");

    /// <summary>A client whose base address is <see cref="Root"/>.</summary>
    public HttpClient Client => _client ?? throw new InvalidOperationException("The service is not started.");

    public async Task StartAsync()
    {
        Directory.CreateDirectory(Folder);
        _service = StatsApp.Build([], b => b.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Stats:SqlitePath"] = Database,
            ["Stats:InstallIdSalt"] = salt,
            ["Stats:CacheSeconds"] = "0",
            ["Stats:RateLimitPerSecond"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
        }));
        await _service.StartAsync();
        _client = new HttpClient { BaseAddress = new Uri(Root) };
    }

    /// <summary>A game's report of <paramref name="score"/> by player <paramref name="gaid"/>, as the game sends it; the service takes it.</summary>
    public async Task ReportAsync(string gaid, int score)
    {
        using var response = await Client.GetAsync($"games/progress?game_id=com.chromamerge.game&gaid={gaid}&score={score}&is_new_record=False");
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
    }

    /// <summary>Waits until every report taken so far is stored.</summary>
    public Task FlushAsync() => Service.Services.GetRequiredService<WriteQueue>().FlushAsync();

    public async ValueTask DisposeAsync()
    {
        _client?.Dispose();
        if (_service is not null)
            await _service.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
