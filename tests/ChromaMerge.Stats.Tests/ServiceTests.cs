/*
 * Runs the statistics service as a whole and checks its hosting behaviour: health, shutdown, a
 * full queue, rate limits, log privacy, salt, schema version and HTTPS. A test creates a
 * TestDatabase, starts a StatsServer over it with a few settings replaced, sends HTTP requests,
 * and then reads the database directly. An accepted report may still be waiting in the write
 * queue, so rows are counted only after FlushAsync, a delete or the disposal of the server. The
 * database is declared before the server because await using disposes in reverse order, and the
 * service has to let go of its storage first.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.Data.Sqlite;

namespace ChromaMerge.Stats.Tests;

public sealed class ServiceTests
{
    private const string Game = StatsServer.GameId;
    private const string Gaid = "9b2c1e7a-5d44-4f0e-8a3b-2f6c0d9e1a77";

    /// <summary>
    /// Builds the relative address of a valid report. Calls that leave out gaid all report for the
    /// same player, so the row counts below count reports and not players.
    /// </summary>
    private static string Report(int score, string gaid = Gaid) => StatsServer.Progress($"game_id={Game}&gaid={gaid}&score={score}&is_new_record=False");

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task The_health_endpoint_answers_healthy_while_the_database_does(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database);

        var response = await server.Client.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Stopping_the_service_writes_every_accepted_report_before_it_ends(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // With batches of 7, 300 reports make 42 full batches and 6 left over, so a shutdown that
        // wrote only full batches would come up short. The server has no await using because the
        // test must stop it before counting.
        var server = await StatsServer.StartAsync(database, new() { ["Stats:BatchSize"] = "7" });
        var accepted = 0;
        await Parallel.ForAsync(0, 300, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            // D12 pads the number to twelve digits, so i = 7 gives an id ending in 000000000007
            // and the 300 reports come from 300 different players.
            var response = await server.Client.GetAsync(Report(i, $"00000000-0000-4000-8000-{i:D12}"));
            if (response.StatusCode == HttpStatusCode.Accepted)
                Interlocked.Increment(ref accepted);
        });

        // Disposal stops the host, which drains the queue. No FlushAsync comes before it, because
        // that would hide a shutdown that drops reports.
        await server.DisposeAsync();

        Assert.Equal(300, accepted);
        Assert.Equal(300, await database.CountAsync());
    }

    [Fact]
    public async Task A_full_write_queue_answers_503_at_once_and_loses_none_it_accepted()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        // Room for four waiting reports and one report per write keeps the backlog far below the
        // twelve requests sent, so some must be refused while the file is locked.
        await using var server = await StatsServer.StartAsync(database, new() { ["Stats:QueueCapacity"] = "4", ["Stats:BatchSize"] = "1" });
        // Another writer holds the file: the service's batch writer waits, and its queue fills.
        await using var blocker = new SqliteConnection($"Data Source={database.SqlitePath};Pooling=False");
        await blocker.OpenAsync();
        await using (var begin = blocker.CreateCommand())
        {
            // SQLite holds this lock on the connection until COMMIT, so it outlives the command
            // object that started it.
            begin.CommandText = "BEGIN EXCLUSIVE";
            await begin.ExecuteNonQueryAsync();
        }

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++)
            codes.Add((await server.Client.GetAsync(Report(i))).StatusCode);
        // The lock has to go before FlushAsync, which would otherwise wait for writes that cannot
        // proceed.
        await using (var commit = blocker.CreateCommand())
        {
            commit.CommandText = "COMMIT";
            await commit.ExecuteNonQueryAsync();
        }

        await server.FlushAsync();
        Assert.Contains(HttpStatusCode.ServiceUnavailable, codes);
        Assert.All(codes, c => Assert.True(c is HttpStatusCode.Accepted or HttpStatusCode.ServiceUnavailable, c.ToString()));
        // How many reports get in depends on timing, so the expected count is taken from the
        // answers: five times 202 must mean five rows.
        Assert.Equal(codes.Count(c => c == HttpStatusCode.Accepted), await database.CountAsync());
    }

    [Fact]
    public async Task A_client_over_its_rate_is_answered_429_and_the_health_endpoint_is_not_limited()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        // StatsServer sets the rate to 0 by default, so this test has to set its own. A burst of 3
        // lets three requests through at once, after which one more is earned per second.
        await using var server = await StatsServer.StartAsync(database, new() { ["Stats:RateLimitPerSecond"] = "1", ["Stats:RateLimitBurst"] = "3" });

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 10; i++)
            codes.Add((await server.Client.GetAsync(Report(i))).StatusCode);

        Assert.Equal([HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.Accepted], codes.Take(3));
        // Only the first three codes are fixed. On a slow run a later request may earn its place,
        // so the test asks for at least one 429 and not for seven.
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/healthz")).StatusCode);
    }

    [Fact]
    public async Task No_raw_install_id_reaches_the_log_or_the_database_file_even_at_the_most_verbose_log_level()
    {
        var logs = new LogCapture();
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        // The inner block ends the service before anything is inspected, so the captured log
        // includes the shutdown and the queued reports have reached the file.
        await using (var server = await StatsServer.StartAsync(database, new()
        {
            ["Logging:LogLevel:Default"] = "Trace",
            ["Logging:LogLevel:Microsoft"] = "Trace",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace",
        }, logs: logs))
        {
            // These four calls take the id through an accepted report, a rejected one, a delete
            // and a report after the delete, since each path could log or store it differently.
            Assert.Equal(HttpStatusCode.Accepted, (await server.Client.GetAsync(Report(5))).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid={Gaid}&score=-1&is_new_record=False"))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await server.Client.DeleteAsync($"/games/player?game_id={Game}&gaid={Gaid}")).StatusCode);
            Assert.Equal(HttpStatusCode.Accepted, (await server.Client.GetAsync(Report(6))).StatusCode);
        }

        Assert.NotEmpty(logs.Lines);
        Assert.DoesNotContain(logs.Lines, line => line.Contains(Gaid, StringComparison.OrdinalIgnoreCase));
        var folder = Path.GetDirectoryName(database.SqlitePath)!;
        // The whole folder is searched, not just stats.db, because SQLite can keep recent data in
        // side files next to it. ASCII decoding turns other bytes into question marks but leaves
        // an id stored as plain text readable.
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = await File.ReadAllBytesAsync(file);
            Assert.False(Encoding.ASCII.GetString(bytes).Contains(Gaid, StringComparison.OrdinalIgnoreCase), Path.GetFileName(file));
        }

        // Score 5 was deleted and score -1 was refused, so only score 6 is left. This also shows
        // that the search above ran over a database that held a report.
        Assert.Equal(1, await database.CountAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Without_a_configured_salt_one_is_made_once_and_kept_so_a_restarted_service_can_still_delete_a_player(string engine)
    {
        // Replaces the fixed salt that StatsServer supplies by default. Both starts use the same
        // settings, so the salt can carry over only through the database.
        var noSalt = new Dictionary<string, string?> { ["Stats:InstallIdSalt"] = "" };
        await using var database = await TestDatabase.CreateAsync(engine);
        await using (var first = await StatsServer.StartAsync(database, noSalt))
            await first.Client.GetAsync(Report(5));

        await using var second = await StatsServer.StartAsync(database, noSalt);
        // The delete finds the row only if the second service turns the gaid into the same stored
        // id as the first one did.
        var response = await second.Client.DeleteAsync($"/games/player?game_id={Game}&gaid={Gaid}");

        Assert.Contains("\"deleted\":1", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, await database.CountAsync());
        // Assert.Single fails if the second start added another salt row.
        var salt = Assert.Single(await database.RowsAsync("SELECT value FROM stats_settings WHERE key = 'install_id_salt'"));
        Assert.True(((string)salt[0]!).Length >= 40);
    }

    [Fact]
    public async Task A_salt_too_short_to_be_a_secret_stops_the_service_at_start()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);

        // The exception leaves StartAsync before a StatsServer exists, so there is no server to
        // dispose.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => StatsServer.StartAsync(database, new() { ["Stats:InstallIdSalt"] = "short" }));

        Assert.Contains("InstallIdSalt", error.Message);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_restart_keeps_the_reports_and_a_database_from_a_newer_service_is_refused_untouched(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // Disposing the first service drains its queue before the second one opens the same
        // database.
        await using (var first = await StatsServer.StartAsync(database))
            await first.Client.GetAsync(Report(5));
        await using (var second = await StatsServer.StartAsync(database))
            await second.Client.GetAsync(Report(6));
        Assert.Equal(2, await database.CountAsync());

        await using (var connection = await database.OpenAsync())
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "UPDATE stats_settings SET value = '99' WHERE key = 'schema_version'";
            // Requiring one changed row proves that the version entry exists. Without it the
            // update could match nothing, and the next start would not be tested against version
            // 99.
            Assert.Equal(1, await command.ExecuteNonQueryAsync());
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => StatsServer.StartAsync(database));
        Assert.Contains("newer", error.Message);
        Assert.Equal(2, await database.CountAsync());
    }

    [Fact]
    public async Task The_service_serves_https_with_the_certificate_given_in_the_kestrel_settings()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        var folder = Path.GetDirectoryName(database.SqlitePath)!;
        using var key = RSA.Create(2048);
        // The client connects by IP address, so the certificate names the loopback address as well
        // as localhost. Its validity runs from a day ago to a day ahead, which tolerates small
        // clock differences.
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        // The file goes into the database's temp folder so that TestDatabase.DisposeAsync removes
        // it too.
        var path = Path.Combine(folder, "service.pfx");
        await File.WriteAllBytesAsync(path, certificate.Export(X509ContentType.Pfx, password));
        var thumbprint = certificate.Thumbprint;
        // StatsServer hands this handler to its HttpClient, which disposes it, so there is no
        // using here.
        var handler = new HttpClientHandler
        {
            // Trust exactly this certificate, nothing else.
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == thumbprint,
        };

        // The null takes the place of StatsServer's default http address, leaving the Kestrel
        // endpoint. Port 0 asks for any free port, and StatsServer reads the real one back from
        // the running app.
        await using var server = await StatsServer.StartAsync(database, new()
        {
            ["Urls"] = null,
            ["Kestrel:Endpoints:Https:Url"] = "https://127.0.0.1:0",
            ["Kestrel:Endpoints:Https:Certificate:Path"] = path,
            ["Kestrel:Endpoints:Https:Certificate:Password"] = password,
        }, handler: handler);

        Assert.StartsWith("https://", server.Client.BaseAddress!.ToString());
        Assert.Equal(HttpStatusCode.Accepted, (await server.Client.GetAsync(Report(5))).StatusCode);
    }
}
