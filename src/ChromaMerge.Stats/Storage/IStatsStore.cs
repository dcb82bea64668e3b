namespace ChromaMerge.Stats.Storage;

/// <summary>Where reports live. Every value reaches the database as a parameter, never inside SQL text.</summary>
public interface IStatsStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres", for logs and health.</summary>
    string Engine { get; }

    /// <summary>Creates the schema or brings an older one up to date; refuses a database from a newer service.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>The value kept under <paramref name="key"/>, storing <paramref name="create"/>'s first if there is none.</summary>
    Task<string> GetOrAddSettingAsync(string key, Func<string> create, CancellationToken cancellationToken);

    /// <summary>
    /// Applies the commands in one transaction, in order; answers, per command, the rows it inserted or deleted.
    /// </summary>
    Task<int[]> ApplyAsync(IReadOnlyList<StoreCommand> commands, long duplicateWindowMs, CancellationToken cancellationToken);

    /// <summary>Stored scores of a game, counted per score, ascending; only reports received at or after <paramref name="sinceMs"/> when given.</summary>
    Task<IReadOnlyList<ScoreCount>> ScoreCountsAsync(string gameId, long? sinceMs, CancellationToken cancellationToken);

    Task PingAsync(CancellationToken cancellationToken);
}
