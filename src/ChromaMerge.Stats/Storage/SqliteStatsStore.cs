/*
 * Keeps reports and settings in one SQLite file. The constructor fixes the path and connection
 * string, and each operation then opens its own pooled connection through OpenAsync. MigrateAsync
 * has to run before settings or reports are used, since it switches the file to WAL and creates
 * both tables. ApplyAsync holds the write lock for a whole list of commands, refilling the
 * parameters of one insert and one delete command as it goes.
 */
using Microsoft.Data.Sqlite;

namespace ChromaMerge.Stats.Storage;

/// <summary>
/// Reports in one SQLite file in WAL mode: readers never wait for the writer, and the one writer (the batch
/// writer) commits a whole batch per transaction.
/// </summary>
public sealed class SqliteStatsStore : IStatsStore
{
    // Each entry brings the schema from its index to the next version; never edit a shipped entry, add one.
    private static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE reports (
                id INTEGER PRIMARY KEY,
                game_id TEXT NOT NULL,
                player_hash TEXT,
                score INTEGER,
                amount INTEGER,
                is_new_record INTEGER NOT NULL,
                custom TEXT,
                received_at INTEGER NOT NULL,
                duplicate_key TEXT NOT NULL)
            """,
            "CREATE INDEX reports_game_score ON reports (game_id, score) WHERE score IS NOT NULL",
            "CREATE INDEX reports_game_time ON reports (game_id, received_at)",
            "CREATE INDEX reports_player ON reports (game_id, player_hash)",
            "CREATE INDEX reports_duplicate ON reports (duplicate_key, received_at)",
        ],
    ];

    /// <summary>
    /// Grows by one with each entry added to Migrations, so the version check and the upgrade loop
    /// follow without a second number to maintain.
    /// </summary>
    public static int LatestVersion => Migrations.Length;

    private readonly string _connectionString;

    public SqliteStatsStore(string path)
    {
        // Resolved once, so a later change of the working directory cannot point the store at
        // another file.
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        // SQLite creates a missing file but not a missing folder. CreateDirectory does nothing if
        // the folder exists.
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // The file is created on first open if missing. The timeout is in seconds and also bounds
        // how long a command keeps retrying while another connection holds the lock.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        FilePath = full;
    }

    public string Engine => "sqlite";

    public string FilePath { get; }

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // SQLite cannot switch to WAL inside a transaction, so this comes before BeginTransaction.
        // The mode is stored in the file, which is why OpenAsync does not set it again.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL", cancellationToken);
        // Runs ahead of the transaction, and IF NOT EXISTS lets two services starting together
        // both pass it.
        await ExecuteAsync(connection, null, $"CREATE TABLE IF NOT EXISTS {Schema.SettingsTable} (key TEXT PRIMARY KEY, value TEXT NOT NULL)", cancellationToken);
        // IMMEDIATE: a second service starting on the same file waits here instead of migrating beside us.
        await using var transaction = connection.BeginTransaction(deferred: false);
        // Read only once the write lock is held, so a service that had to wait sees the version
        // the other one committed and repeats no step.
        var version = await ReadVersionAsync(connection, transaction, cancellationToken);
        // Leaves before any migration step has run; disposing the uncommitted transaction releases
        // the lock.
        if (version > LatestVersion)
            throw new InvalidOperationException($"The statistics database {FilePath} has schema version {version}, newer than this service's {LatestVersion}; run a newer service.");
        // Runs the entries from the stored version upward: a new file starts at 0 and runs
        // Migrations[0], a file at the latest version runs none.
        for (; version < LatestVersion; version++)
        {
            foreach (var statement in Migrations[version])
                await ExecuteAsync(connection, transaction, statement, cancellationToken);
        }

        // Shares the transaction with the steps above. SQLite rolls back CREATE statements as
        // well, so a failed migration leaves the old tables and the old version number.
        await using (var set = connection.CreateCommand())
        {
            set.Transaction = transaction;
            set.CommandText = $"INSERT INTO {Schema.SettingsTable} (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            set.Parameters.AddWithValue("$key", Schema.VersionKey);
            set.Parameters.AddWithValue("$value", LatestVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
            await set.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<string> GetOrAddSettingAsync(string key, Func<string> create, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // An existing value wins: the insert then does nothing and the read below returns what was
        // stored first. create is called either way, so it should be cheap and free of side
        // effects.
        await using (var insert = connection.CreateCommand())
        {
            insert.CommandText = $"INSERT INTO {Schema.SettingsTable} (key, value) VALUES ($key, $value) ON CONFLICT (key) DO NOTHING";
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$value", create());
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }

        await using var read = connection.CreateCommand();
        read.CommandText = $"SELECT value FROM {Schema.SettingsTable} WHERE key = $key";
        read.Parameters.AddWithValue("$key", key);
        // The insert above made sure of a row, so the scalar is not expected to be null.
        return (string)(await read.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<int[]> ApplyAsync(IReadOnlyList<StoreCommand> commands, long duplicateWindowMs, CancellationToken cancellationToken)
    {
        var results = new int[commands.Count];
        await using var connection = await OpenAsync(cancellationToken);
        // Takes the write lock before the first statement, so no other writer can add a report
        // between a duplicate check and its insert.
        await using var transaction = connection.BeginTransaction(deferred: false);
        // One command serves all reports in the list; only its parameter values change from one to
        // the next.
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO reports (game_id, player_hash, score, amount, is_new_record, custom, received_at, duplicate_key)
            SELECT $game, $player, $score, $amount, $record, $custom, $at, $key
            WHERE NOT EXISTS (SELECT 1 FROM reports WHERE duplicate_key = $key AND received_at > $at - $window)
            """;
        var game = insert.Parameters.Add("$game", SqliteType.Text);
        var player = insert.Parameters.Add("$player", SqliteType.Text);
        var score = insert.Parameters.Add("$score", SqliteType.Integer);
        var amount = insert.Parameters.Add("$amount", SqliteType.Integer);
        var record = insert.Parameters.Add("$record", SqliteType.Integer);
        var custom = insert.Parameters.Add("$custom", SqliteType.Text);
        var at = insert.Parameters.Add("$at", SqliteType.Integer);
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        // The window is the same for the whole call and is bound once. The other parameters keep
        // their last value, so the loop has to set all of them for each report or one report's
        // data would leak into the next.
        insert.Parameters.AddWithValue("$window", duplicateWindowMs);
        await using var delete = connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM reports WHERE game_id = $game AND player_hash = $player";
        var deleteGame = delete.Parameters.Add("$game", SqliteType.Text);
        var deletePlayer = delete.Parameters.Add("$player", SqliteType.Text);
        for (var i = 0; i < commands.Count; i++)
        {
            // A command of any other type matches no case and keeps the result 0.
            switch (commands[i])
            {
                case StoreReport r:
                    game.Value = r.GameId;
                    // Microsoft.Data.Sqlite rejects a parameter whose value is a plain null, so
                    // missing values are passed as DBNull.
                    player.Value = (object?)r.PlayerHash ?? DBNull.Value;
                    score.Value = (object?)r.Score ?? DBNull.Value;
                    amount.Value = (object?)r.Amount ?? DBNull.Value;
                    // SQLite has no boolean type; the column holds 1 or 0.
                    record.Value = r.IsNewRecord ? 1 : 0;
                    custom.Value = (object?)r.CustomJson ?? DBNull.Value;
                    at.Value = r.ReceivedAtMs;
                    key.Value = r.DuplicateKey;
                    // Gives 1 for a stored report and 0 for a repeat. With a window of 60,000, a
                    // report at 130,000 is skipped if its key is stored with a time above 70,000,
                    // which includes one inserted earlier in this same transaction.
                    results[i] = await insert.ExecuteNonQueryAsync(cancellationToken);
                    break;
                case DeletePlayer d:
                    deleteGame.Value = d.GameId;
                    deletePlayer.Value = d.PlayerHash;
                    // Gives the number of reports removed, 0 if the player has none. Rows without
                    // a player hash are not touched, because a comparison with NULL does not
                    // match.
                    results[i] = await delete.ExecuteNonQueryAsync(cancellationToken);
                    break;
            }
        }

        // Until this point nothing is visible to readers, and an exception undoes the whole list,
        // so it can be applied again without storing reports twice.
        await transaction.CommitAsync(cancellationToken);
        return results;
    }

    public async Task<IReadOnlyList<ScoreCount>> ScoreCountsAsync(string gameId, long? sinceMs, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // Two fixed texts instead of a nullable parameter; the lower bound includes its own
        // millisecond. Grouping returns one row per distinct score, so scores 5, 5 and 8 give (5,
        // 2) and (8, 1).
        command.CommandText = sinceMs is null
            ? "SELECT score, COUNT(*) FROM reports WHERE game_id = $game AND score IS NOT NULL GROUP BY score ORDER BY score"
            : "SELECT score, COUNT(*) FROM reports WHERE game_id = $game AND score IS NOT NULL AND received_at >= $since GROUP BY score ORDER BY score";
        command.Parameters.AddWithValue("$game", gameId);
        if (sinceMs is { } since)
            command.Parameters.AddWithValue("$since", since);
        var counts = new List<ScoreCount>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // SQLite integers are read as 64-bit here, for the score as well as the count.
        while (await reader.ReadAsync(cancellationToken))
            counts.Add(new ScoreCount(reader.GetInt64(0), reader.GetInt64(1)));
        return counts;
    }

    /// <summary>
    /// Reports failure by throwing, either from opening the file or from the statement.
    /// </summary>
    public async Task PingAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await ExecuteAsync(connection, null, "SELECT 1", cancellationToken);
    }

    /// <summary>
    /// ClearPool finds the pool by connection string, so a connection that was never opened is
    /// enough to name it.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        // Pooled connections hold the file open; let it go so a test or an operator can move it.
        using (var connection = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The caller owns the returned connection and must dispose it, which hands it back to the
    /// pool. Unlike the journal mode, synchronous belongs to the connection and not the file, so it
    /// is set on each open.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        // WAL with NORMAL: a commit is durable against a crashed process; only a power loss may take the last ones.
        await ExecuteAsync(connection, null, "PRAGMA synchronous=NORMAL", cancellationToken);
        return connection;
    }

    private static async Task<int> ReadVersionAsync(SqliteConnection connection, SqliteTransaction transaction, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT value FROM {Schema.SettingsTable} WHERE key = $key";
        command.Parameters.AddWithValue("$key", Schema.VersionKey);
        var value = await command.ExecuteScalarAsync(cancellationToken);
        // No row gives null and therefore version 0, a file that has not been migrated. The
        // invariant culture matches the one MigrateAsync writes the number with.
        return value is string text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
