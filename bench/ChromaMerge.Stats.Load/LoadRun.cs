/*
 * Gauges what storing score reports costs by setting each storing service against an endpoint that
 * only answers. RunAsync reads the options and calls MeasureAsync once per target; each call
 * starts a server on a free loopback port, warms it up, sends the timed stream through SendAsync
 * and stops the server before the next begins. Print then judges the later results against the
 * first, so the bare endpoint has to be measured first.
 */
using System.Diagnostics;
using System.Globalization;
using ChromaMerge.Stats.Storage;
using ChromaMerge.Stats.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ChromaMerge.Stats.Load;

/// <summary>
/// Sends the same stream of score reports over loopback to a bare endpoint that stores nothing, to the service
/// on SQLite and to the service on PostgreSQL, one after the other in one run, and prints them side by side.
/// </summary>
public static class LoadRun
{
    private const string Game = "com.chromamerge.game";

    public static async Task<int> RunAsync(string[] args)
    {
        var reports = IntOption(args, "--reports", 40_000);
        var concurrency = IntOption(args, "--concurrency", 64);
        var postgres = StringOption(args, "--postgres");
        Console.WriteLine($"{reports} reports, {concurrency} concurrent clients, {Environment.ProcessorCount} cores; client and server share this machine");

        var results = new List<LoadResult> { await MeasureAsync("bare endpoint", BareAsync, reports, concurrency) };
        var folder = Path.Combine(Path.GetTempPath(), "cm-load-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            results.Add(await MeasureAsync("SQLite", () => ServiceAsync(new() { ["Stats:SqlitePath"] = Path.Combine(folder, "stats.db") }), reports, concurrency));
            PostgresCluster? cluster = null;
            // A server given with --postgres wins; otherwise a temporary cluster is started and
            // its connection string takes the option's place, so both cases share the measurement
            // below.
            if (postgres is null && PostgresCluster.FindBinaries() is { } bin)
            {
                cluster = await PostgresCluster.StartAsync(bin, durable: true);
                await cluster.CreateDatabaseAsync("load");
                postgres = cluster.ConnectionString("load");
            }

            if (postgres is null)
                Console.WriteLine("PostgreSQL: not measured (no server given and no binaries found)");
            else
            {
                try
                {
                    results.Add(await MeasureAsync("PostgreSQL", () => ServiceAsync(new() { ["ConnectionStrings:Postgres"] = postgres }),
                        reports, concurrency));
                }
                finally
                {
                    if (cluster is not null)
                        await cluster.DisposeAsync();
                }
            }
        }
        finally
        {
            // Pooled SQLite connections can keep stats.db open after the service has stopped, and
            // an open file blocks the folder's deletion on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        Print(results);
        return 0;
    }

    private static async Task<LoadResult> MeasureAsync(string name, Func<Task<WebApplication>> start, int reports, int concurrency)
    {
        await using var app = await start();
        var address = new Uri(app.Urls.First());
        // One connection per worker, kept for the whole run, so latencies include neither waiting
        // for a free connection nor planned reconnects.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
        };
        // Warm up: JIT, connection pool, the database's first pages. Not counted, and different players.
        await SendAsync(client, Math.Min(2000, reports / 10), concurrency, "8", null);
        // Null for the bare endpoint. Flushing here keeps leftover warm-up writes out of the timed
        // run.
        var queue = app.Services.GetService<WriteQueue>();
        if (queue is not null)
            await queue.FlushAsync();

        var latencies = new long[reports];
        var started = Stopwatch.GetTimestamp();
        var failures = await SendAsync(client, reports, concurrency, "0", latencies);
        var sent = Stopwatch.GetElapsedTime(started);
        if (queue is not null)
            await queue.FlushAsync();
        // Taken from the same start as sent but after the flush, so the stored rate also covers
        // reports that were answered while still queued.
        var stored = Stopwatch.GetElapsedTime(started);
        Array.Sort(latencies);
        // Percentiles are positions in the sorted array: with 40,000 reports, p50 is index 20,000
        // and p99 is index 39,599. Both rates count all reports, failed ones included.
        return new LoadResult(name, reports, failures, reports / sent.TotalSeconds, queue is null ? null : reports / stored.TotalSeconds,
            Millis(latencies[reports / 2]), Millis(latencies[(int)Math.Min(reports - 1, Math.Ceiling(reports * 0.99) - 1)]));
    }

    private static async Task<int> SendAsync(HttpClient client, int reports, int concurrency, string prefix, long[]? latencies)
    {
        // Starts at -1 so the first increment yields 0. Each index goes to one worker, which is
        // why latencies can be filled without a lock.
        var next = -1;
        var failures = 0;
        var workers = Enumerable.Range(0, concurrency).Select(async worker =>
        {
            // Prefix and seven digits fill the first eight characters of a GUID shape: worker 5
            // with prefix "0" becomes 00000005-0000-4000-8000-000000000000.
            var gaid = $"{prefix}{worker:D7}-0000-4000-8000-000000000000";
            while (true)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= reports)
                    return;
                var path = $"/games/progress?game_id={Game}&gaid={gaid}&score={i}&is_new_record=False";
                var begin = Stopwatch.GetTimestamp();
                using var response = await client.GetAsync(path);
                if (latencies is not null)
                    latencies[i] = Stopwatch.GetTimestamp() - begin;
                // Only an answer other than 202 is counted; an exception from GetAsync ends its
                // worker and surfaces from WhenAll, aborting the run.
                if ((int)response.StatusCode != StatusCodes.Status202Accepted)
                    Interlocked.Increment(ref failures);
            }
        });
        // The Select is lazy, so the workers start when WhenAll enumerates it; enumerating it
        // again would send a second stream.
        await Task.WhenAll(workers);
        return failures;
    }

    /// <summary>
    /// Answers the same path with the same 202 as SendAsync expects, leaving HTTP handling and the
    /// client as the cost measured.
    /// </summary>
    private static async Task<WebApplication> BareAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Configuration["Urls"] = "http://127.0.0.1:0";
        var app = builder.Build();
        app.MapGet("/games/progress", () => Results.Text("accepted", statusCode: StatusCodes.Status202Accepted));
        await app.StartAsync();
        return app;
    }

    private static async Task<WebApplication> ServiceAsync(Dictionary<string, string?> settings)
    {
        settings["Urls"] = "http://127.0.0.1:0";
        settings["Stats:RateLimitPerSecond"] = "0";
        settings["Stats:InstallIdSalt"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
        settings["Stats:QueueCapacity"] = "200000";
        settings["Logging:LogLevel:Default"] = "Warning";
        var app = StatsApp.Build([], builder => builder.Configuration.AddInMemoryCollection(settings));
        await app.StartAsync();
        return app;
    }

    private static void Print(List<LoadResult> results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"target",-14} {"answered/s",11} {"stored/s",10} {"p50 ms",8} {"p99 ms",8} {"failed",7}");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Name,-14} {r.RequestsPerSecond,11:F0} {(r.StoredPerSecond is { } s ? s.ToString("F0", CultureInfo.InvariantCulture) : "-"),10} {r.P50Ms,8:F2} {r.P99Ms,8:F2} {r.Failures,7}"));
        }

        var bare = results[0];
        Console.WriteLine();
        foreach (var r in results.Skip(1))
        {
            var ratio = r.RequestsPerSecond / bare.RequestsPerSecond;
            // Judged on the unrounded ratio: 14,800 against 50,000 a second is 0.296, printed as
            // 0.30x yet not met. The verdict is only printed and leaves the exit code at 0.
            var ok = ratio >= 0.3 && r.P99Ms <= 20 && r.Failures == 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Name}: {ratio:F2}x the bare endpoint, p99 {r.P99Ms:F2} ms (goal: >= 0.30x, <= 20 ms, no failures): {(ok ? "met" : "NOT met")}"));
        }
    }

    private static double Millis(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Accepts plain digits above zero; "40,000", "-5", "0" or a missing value silently give the
    /// fallback. MeasureAsync relies on this, since its percentile lookups need at least one
    /// report.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed record LoadResult(string Name, int Reports, int Failures, double RequestsPerSecond, double? StoredPerSecond, double P50Ms, double P99Ms);
}
