namespace ChromaMerge.Stats.Reports;

/// <summary>
/// One validated score report. <see cref="InstallId"/> is the raw id as received (lower case), or empty when the
/// game had none yet; it is hashed before anything is stored and never written anywhere.
/// </summary>
public sealed record ProgressReport(
    string GameId,
    string InstallId,
    int? Score,
    int? Amount,
    bool IsNewRecord,
    IReadOnlyList<KeyValuePair<string, string>> Custom);
