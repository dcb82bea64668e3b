/*
 * Gives a test its own database and direct SQL access to it, apart from the service under test.
 * CreateAsync prepares either a temp folder for SQLite or a new database on one shared PostgreSQL
 * server, and Settings carries the matching configuration to StatsServer. OpenAsync, CountAsync
 * and RowsAsync then open separate connections, so they see only what the service has committed.
 * The service should be stopped before DisposeAsync, which deletes the SQLite folder.
 */
using System.Data.Common;
using ChromaMerge.Stats.Testing;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace ChromaMerge.Stats.Tests;

/// <summary>
/// A fresh, real database for one test: a SQLite file in a temp folder, or a new database on the run's
/// throwaway PostgreSQL server. PostgreSQL tests skip with the reason on a machine without it, and fail in CI.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Engines => [Sqlite, Postgres];

    /// <summary>
    /// The server starts on first use, and later tests await the same task. A failed start is kept
    /// as well, so those tests report the same error instead of trying again. CreateAsync must
    /// check FindBinaries before it touches this value, because the null result is not handled
    /// here.
    /// </summary>
    private static readonly Lazy<Task<PostgresCluster>> SharedCluster = new(async () =>
    {
        var cluster = await PostgresCluster.StartAsync(PostgresCluster.FindBinaries()!, durable: false);
        cluster.StopAtExit();
        return cluster;
    });

    private readonly string? _folder;

    private TestDatabase(string engine, Dictionary<string, string?> settings, string? folder, string? sqlitePath, string? postgres)
    {
        Engine = engine;
        Settings = settings;
        _folder = folder;
        SqlitePath = sqlitePath;
        PostgresConnectionString = postgres;
    }

    public string Engine { get; }

    /// <summary>What the service needs to use this database.</summary>
    public Dictionary<string, string?> Settings { get; }

    /// <summary>
    /// Null for PostgreSQL. OpenAsync chooses the kind of connection by this value.
    /// </summary>
    public string? SqlitePath { get; }

    public string? PostgresConnectionString { get; }

    public static async Task<TestDatabase> CreateAsync(string engine)
    {
        if (engine == Sqlite)
        {
            // A random part of twelve hex digits keeps tests that run at the same time in separate
            // folders.
            var folder = Path.Combine(Path.GetTempPath(), "cm-stats-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "stats.db");
            return new TestDatabase(engine, new() { ["Stats:SqlitePath"] = path }, folder, path, null);
        }

        if (PostgresCluster.FindBinaries() is null)
        {
            const string why = "PostgreSQL is not installed (apt-get install postgresql); its half of the storage tests is skipped.";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("CI must run the PostgreSQL tests: " + why);
            // Skip.If throws, so nothing below runs without PostgreSQL. Tests that take an engine
            // therefore need SkippableTheory, since a plain Theory would report a failure.
            Skip.If(true, why);
        }

        var cluster = await SharedCluster.Value;
        var name = "t_" + Guid.NewGuid().ToString("N")[..16];
        await cluster.CreateDatabaseAsync(name);
        var connection = cluster.ConnectionString(name);
        // No folder is passed, so DisposeAsync does nothing here, and the database remains on the
        // shared server.
        return new TestDatabase(engine, new() { ["ConnectionStrings:" + StatsApp.PostgresConnectionName] = connection }, null, null, connection);
    }

    public async Task<DbConnection> OpenAsync()
    {
        // Without pooling, the SQLite file is closed as soon as the connection is disposed, so it
        // does not block the deletion of the folder.
        DbConnection connection = SqlitePath is not null
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SqlitePath, Pooling = false }.ToString())
            : new NpgsqlConnection(PostgresConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// The condition goes into the SQL unchanged, so pass only text fixed in the test, such as
    /// score = 12. The default condition is true for every row.
    /// </summary>
    public async Task<long> CountAsync(string where = "1=1")
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports WHERE " + where;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Copies the rows into memory, because the reader and its connection are closed on return. A
    /// database NULL becomes a C# null.
    /// </summary>
    public async Task<List<object?[]>> RowsAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<object?[]>();
        while (await reader.ReadAsync())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }

        return rows;
    }

    public ValueTask DisposeAsync()
    {
        if (_folder is not null)
        {
            // Pooled connections can keep the file open after the service has stopped, and Windows
            // refuses to delete an open file. If deletion still fails with an IOException, the
            // folder stays behind and the test result is unaffected.
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return ValueTask.CompletedTask;
    }
}
