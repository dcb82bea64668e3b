/*
 * Keeps reports and settings in PostgreSQL through one data source, from which each operation
 * opens its own connection. MigrateAsync has to run before settings or reports are used, since it
 * creates both tables. ApplyAsync turns a list of commands into one NpgsqlBatch inside a
 * transaction and maps the affected rows back to the commands' positions. Settings and score
 * counts run as single statements without an explicit transaction.
 */
using Npgsql;
using NpgsqlTypes;

namespace ChromaMerge.Stats.Storage;

/// <summary>
/// Reports in PostgreSQL, for a publisher with more players than one machine's file serves. Several service
/// nodes may share the database: migrations take an advisory lock, and each batch is one transaction.
/// </summary>
public sealed class PostgresStatsStore(string connectionString) : IStatsStore
{
    // Each entry brings the schema from its index to the next version; never edit a shipped entry, add one.
    private static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE reports (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                game_id TEXT NOT NULL,
                player_hash TEXT,
                score INTEGER,
                amount INTEGER,
                is_new_record BOOLEAN NOT NULL,
                custom JSONB,
                received_at BIGINT NOT NULL,
                duplicate_key TEXT NOT NULL)
            """,
            "CREATE INDEX reports_game_score ON reports (game_id, score) WHERE score IS NOT NULL",
            "CREATE INDEX reports_game_time ON reports (game_id, received_at)",
            "CREATE INDEX reports_player ON reports (game_id, player_hash)",
            "CREATE INDEX reports_duplicate ON reports (duplicate_key, received_at)",
        ],
    ];

    // Any fixed number: every node of one deployment takes the same lock while it migrates.
    private const long MigrationLock = 0x43_4D_53_54_41_54_53;

    /// <summary>
    /// The number of entries is the schema version: with one entry the latest is 1, and
    /// Migrations[0] leads from 0 to 1.
    /// </summary>
    public static int LatestVersion => Migrations.Length;

    /// <summary>
    /// Lives as long as the store; DisposeAsync releases it together with its connections.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public string Engine => "postgres";

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Taken before the version is read. A second node waits here until the first commits, then
        // reads the version just stored and finds no step left to run. The lock belongs to the
        // transaction, so commit or rollback releases it.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", cancellationToken, ("lock", MigrationLock));
        // Has to exist before the version can be looked up. The table name is a constant placed in
        // the text, because SQL parameters can stand only for values.
        await ExecuteAsync(connection, transaction, $"CREATE TABLE IF NOT EXISTS {Schema.SettingsTable} (key TEXT PRIMARY KEY, value TEXT NOT NULL)", cancellationToken);
        // Stays 0 when no version row is found, so a new database runs the migrations from the
        // first entry.
        var version = 0;
        await using (var read = new NpgsqlCommand($"SELECT value FROM {Schema.SettingsTable} WHERE key = @key", connection, transaction))
        {
            read.Parameters.AddWithValue("key", Schema.VersionKey);
            if (await read.ExecuteScalarAsync(cancellationToken) is string text)
                version = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        }

        // Throwing here leaves the transaction uncommitted; disposing it rolls back and frees the
        // lock.
        if (version > LatestVersion)
            throw new InvalidOperationException($"The statistics database has schema version {version}, newer than this service's {LatestVersion}; run a newer service.");
        // The current version is also the index of the next step: at 0 with a latest of 1,
        // Migrations[0] runs; at 1 nothing does.
        for (; version < LatestVersion; version++)
        {
            foreach (var statement in Migrations[version])
                await ExecuteAsync(connection, transaction, statement, cancellationToken);
        }

        // Written in the same transaction as the schema changes, which PostgreSQL can roll back
        // too, so the tables and the recorded version change together or not at all.
        await ExecuteAsync(connection, transaction,
            $"INSERT INTO {Schema.SettingsTable} (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            cancellationToken, ("key", Schema.VersionKey), ("value", LatestVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<string> GetOrAddSettingAsync(string key, Func<string> create, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        // Inserting first and reading afterwards lets nodes race: one insert wins, the others do
        // nothing, and all read the winner's value. create runs on each call, even when the key
        // exists and its result is dropped.
        await ExecuteAsync(connection, null,
            $"INSERT INTO {Schema.SettingsTable} (key, value) VALUES (@key, @value) ON CONFLICT (key) DO NOTHING",
            cancellationToken, ("key", key), ("value", create()));
        await using var read = new NpgsqlCommand($"SELECT value FROM {Schema.SettingsTable} WHERE key = @key", connection);
        read.Parameters.AddWithValue("key", key);
        // The row is there by now, from this insert or an earlier one, hence the null-forgiving
        // cast.
        return (string)(await read.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<int[]> ApplyAsync(IReadOnlyList<StoreCommand> commands, long duplicateWindowMs, CancellationToken cancellationToken)
    {
        var results = new int[commands.Count];
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // One round trip for the whole batch; the statements run in order, so a retry later in the batch
        // sees the report it repeats.
        await using var batch = new NpgsqlBatch(connection, transaction);
        // Maps a statement's place in the batch to its command's place in the list. If commands 0
        // and 2 produce statements and command 1 does not, this holds 0 and 2, the second
        // statement's count lands in results[2], and results[1] stays 0.
        var indices = new List<int>();
        for (var i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case StoreReport r:
                {
                    // Inserts one row, or none if the same key was received inside the window.
                    // With a window of 60,000 and a report at 100,000, a stored one at 40,001
                    // blocks it and one at exactly 40,000 does not.
                    var command = new NpgsqlBatchCommand("""
                        INSERT INTO reports (game_id, player_hash, score, amount, is_new_record, custom, received_at, duplicate_key)
                        SELECT @game, @player, @score, @amount, @record, @custom, @at, @key
                        WHERE NOT EXISTS (SELECT 1 FROM reports WHERE duplicate_key = @key AND received_at > @at - @window)
                        """);
                    command.Parameters.Add(new NpgsqlParameter<string>("game", r.GameId));
                    // The type is stated because the value may be DBNull, from which Npgsql cannot
                    // infer one; the other nullable columns do the same.
                    command.Parameters.Add(new NpgsqlParameter("player", NpgsqlDbType.Text) { Value = (object?)r.PlayerHash ?? DBNull.Value });
                    command.Parameters.Add(new NpgsqlParameter("score", NpgsqlDbType.Integer) { Value = (object?)r.Score ?? DBNull.Value });
                    command.Parameters.Add(new NpgsqlParameter("amount", NpgsqlDbType.Integer) { Value = (object?)r.Amount ?? DBNull.Value });
                    command.Parameters.Add(new NpgsqlParameter<bool>("record", r.IsNewRecord));
                    // PostgreSQL parses the text as JSON on the way into the column; text that is
                    // not valid JSON fails the statement and with it the batch.
                    command.Parameters.Add(new NpgsqlParameter("custom", NpgsqlDbType.Jsonb) { Value = (object?)r.CustomJson ?? DBNull.Value });
                    command.Parameters.Add(new NpgsqlParameter<long>("at", r.ReceivedAtMs));
                    command.Parameters.Add(new NpgsqlParameter<string>("key", r.DuplicateKey));
                    command.Parameters.Add(new NpgsqlParameter<long>("window", duplicateWindowMs));
                    batch.BatchCommands.Add(command);
                    indices.Add(i);
                    break;
                }
                case DeletePlayer d:
                {
                    // Removes the player's reports in this game only, including those inserted by
                    // earlier statements of the same batch; later ones stay.
                    var command = new NpgsqlBatchCommand("DELETE FROM reports WHERE game_id = @game AND player_hash = @player");
                    command.Parameters.Add(new NpgsqlParameter<string>("game", d.GameId));
                    command.Parameters.Add(new NpgsqlParameter<string>("player", d.PlayerHash));
                    batch.BatchCommands.Add(command);
                    indices.Add(i);
                    break;
                }
            }
        }

        if (batch.BatchCommands.Count > 0)
        {
            await batch.ExecuteNonQueryAsync(cancellationToken);
            // RecordsAffected is filled in by the execution above, so the counts can be copied
            // only after it.
            for (var j = 0; j < indices.Count; j++)
                results[indices[j]] = batch.BatchCommands[j].RecordsAffected;
        }

        // The counts are returned only after the commit; an exception before it rolls the whole
        // batch back, so the caller can send the same commands again.
        await transaction.CommitAsync(cancellationToken);
        return results;
    }

    public async Task<IReadOnlyList<ScoreCount>> ScoreCountsAsync(string gameId, long? sinceMs, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        // Without a start time the condition is left out altogether; with one, a report received
        // exactly at that moment counts. Excluding null scores also matches the condition of the
        // partial index on game and score.
        await using var command = new NpgsqlCommand(sinceMs is null
            ? "SELECT score, COUNT(*) FROM reports WHERE game_id = @game AND score IS NOT NULL GROUP BY score ORDER BY score"
            : "SELECT score, COUNT(*) FROM reports WHERE game_id = @game AND score IS NOT NULL AND received_at >= @since GROUP BY score ORDER BY score",
            connection);
        command.Parameters.AddWithValue("game", gameId);
        if (sinceMs is { } since)
            command.Parameters.AddWithValue("since", since);
        var counts = new List<ScoreCount>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // The score column is a 32-bit INTEGER and is widened to the record's long, while COUNT(*)
        // is already a 64-bit value.
        while (await reader.ReadAsync(cancellationToken))
            counts.Add(new ScoreCount(reader.GetInt32(0), reader.GetInt64(1)));
        return counts;
    }

    /// <summary>
    /// Success is simply the absence of an exception: a connection was obtained and a statement
    /// ran.
    /// </summary>
    public async Task PingAsync(CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        await ExecuteAsync(connection, null, "SELECT 1", cancellationToken);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    /// <summary>
    /// With a null transaction the statement commits by itself. Parameter types are inferred from
    /// the .NET values, so callers pass non-null strings and numbers.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, CancellationToken cancellationToken,
        params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
