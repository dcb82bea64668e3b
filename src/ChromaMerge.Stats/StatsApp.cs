using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.RateLimiting;
using ChromaMerge.Stats.Reports;
using ChromaMerge.Stats.Storage;
using ChromaMerge.Stats.Summaries;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

namespace ChromaMerge.Stats;

/// <summary>Builds the statistics service: settings, storage, the batch writer, limits and the routes.</summary>
public static partial class StatsApp
{
    public const string PostgresConnectionName = "Postgres";

    /// <summary>
    /// The service, ready to run. <paramref name="configure"/> lets a host add settings or services before it is
    /// built (the tests and the load benchmark point it at their own database and port this way).
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // Settings beside the program, wherever it is started from; the database path is the working folder's.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // The request line carries the install id: the framework's per-request lines must never reach a log.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Reports are one short GET: nothing needs a body, and a long query is refused by the route with a reason.
            kestrel.Limits.MaxRequestBodySize = 1024;
            kestrel.Limits.MaxRequestLineSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 40;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.AddServerHeader = false;
        });
        builder.Services.Configure<StatsOptions>(builder.Configuration.GetSection(StatsOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IStatsStore>(services =>
        {
            var postgres = services.GetRequiredService<IConfiguration>().GetConnectionString(PostgresConnectionName);
            return string.IsNullOrWhiteSpace(postgres)
                ? new SqliteStatsStore(services.GetRequiredService<IOptions<StatsOptions>>().Value.SqlitePath)
                : new PostgresStatsStore(postgres);
        });
        builder.Services.AddSingleton(services => new ReportRules(services.GetRequiredService<IOptions<StatsOptions>>().Value.GameIds));
        builder.Services.AddSingleton(services => new InstallIdHasher(ResolveSalt(services)));
        builder.Services.AddSingleton<WriteQueue>();
        builder.Services.AddSingleton<SnapshotCache>();
        builder.Services.AddHostedService<BatchWriter>();
        builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower);
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(StatsEndpoints.RateLimitPolicy, context =>
            {
                var options = context.RequestServices.GetRequiredService<IOptions<StatsOptions>>().Value;
                if (options.RateLimitPerSecond <= 0)
                    return RateLimitPartition.GetNoLimiter("off");
                var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                return RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, options.RateLimitBurst),
                    TokensPerPeriod = options.RateLimitPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseRateLimiter();
        app.MapHealthChecks("/healthz");
        StatsEndpoints.Map(app);
        // Schema first, then the salt (which may live in it): both before the server takes a request.
        var store = app.Services.GetRequiredService<IStatsStore>();
        store.MigrateAsync(CancellationToken.None).GetAwaiter().GetResult();
        _ = app.Services.GetRequiredService<InstallIdHasher>();
        LogReady(app.Logger, store.Engine);
        return app;
    }

    private static string ResolveSalt(IServiceProvider services)
    {
        var options = services.GetRequiredService<IOptions<StatsOptions>>().Value;
        if (!string.IsNullOrEmpty(options.InstallIdSalt))
        {
            if (options.InstallIdSalt.Length < 16)
                throw new InvalidOperationException("Stats:InstallIdSalt must be at least 16 characters.");
            return options.InstallIdSalt;
        }

        var store = services.GetRequiredService<IStatsStore>();
        return store.GetOrAddSettingAsync(Schema.SaltKey, () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), CancellationToken.None)
            .GetAwaiter().GetResult();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Statistics service ready on {Engine}")]
    private static partial void LogReady(ILogger logger, string engine);
}
