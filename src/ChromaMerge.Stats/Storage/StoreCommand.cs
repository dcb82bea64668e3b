namespace ChromaMerge.Stats.Storage;

/// <summary>One write for the database, applied in the order received.</summary>
public abstract record StoreCommand;

/// <summary>
/// A report to keep, unless one with the same <see cref="DuplicateKey"/> arrived within the duplicate window
/// before <see cref="ReceivedAtMs"/>. <see cref="PlayerHash"/> is null for a report without an install id.
/// </summary>
public sealed record StoreReport(
    string GameId,
    string? PlayerHash,
    int? Score,
    int? Amount,
    bool IsNewRecord,
    string? CustomJson,
    long ReceivedAtMs,
    string DuplicateKey) : StoreCommand;

/// <summary>Removes every report of one player of one game.</summary>
public sealed record DeletePlayer(string GameId, string PlayerHash) : StoreCommand;

/// <summary>Writes nothing; its completion says every earlier command has been applied.</summary>
public sealed record Barrier : StoreCommand;
