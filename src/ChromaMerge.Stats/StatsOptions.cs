namespace ChromaMerge.Stats;

/// <summary>The service's settings, bound from the "Stats" section (appsettings.json, Stats__* variables, the command line).</summary>
public sealed class StatsOptions
{
    public const string Section = "Stats";

    /// <summary>Game identifiers the service accepts reports for; every other game id is refused.</summary>
    public string[] GameIds { get; set; } = ["com.chromamerge.game"];

    /// <summary>The SQLite file, used when no PostgreSQL connection string ("ConnectionStrings:Postgres") is set.</summary>
    public string SqlitePath { get; set; } = "stats.db";

    /// <summary>
    /// Key of the install-id hash. Unset, the service makes a random one on first start and keeps it in the
    /// database, so the hashes stay stable; a deployment with several nodes or a key vault sets it here.
    /// </summary>
    public string InstallIdSalt { get; set; } = "";

    /// <summary>Writes waiting for the database; a report that finds the queue full is answered 503.</summary>
    public int QueueCapacity { get; set; } = 20_000;

    public int BatchSize { get; set; } = 500;

    /// <summary>How long a summary or rank distribution is served before it is read again.</summary>
    public double CacheSeconds { get; set; } = 10;

    /// <summary>An identical report within this many seconds of the last is stored once.</summary>
    public double DuplicateWindowSeconds { get; set; } = 60;

    /// <summary>Requests per second per client address, with <see cref="RateLimitBurst"/> on top; 0 turns the limit off.</summary>
    public int RateLimitPerSecond { get; set; } = 5;

    public int RateLimitBurst { get; set; } = 30;

    /// <summary>Longest query string accepted, in characters.</summary>
    public int MaxQueryLength { get; set; } = 2048;
}
