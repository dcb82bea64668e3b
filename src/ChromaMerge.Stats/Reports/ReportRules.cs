/*
 * Checks decoded query pairs and turns them into typed values, so that the routes work only on
 * input that has passed. TryReadReport takes a whole report: it runs TryGameId and TryInstallId
 * first, then reads the numbers and the record flag, and treats what is left as custom keys. The
 * routes for ranks, summaries and deletes call the smaller checks directly. Checks run in a fixed
 * order and stop at the first failure, whose reason goes out through Fail.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace ChromaMerge.Stats.Reports;

/// <summary>What a report, a rank question or a delete must look like; each check answers with a short reason.</summary>
public sealed partial class ReportRules(IReadOnlyCollection<string> gameIds)
{
    public const int MaxCustomKeys = 16;
    public const int MaxCustomValueLength = 64;

    /// <summary>
    /// Keys that TryReadReport must not take for custom ones. The match is case-sensitive, so
    /// "Score" is not the score but a custom key.
    /// </summary>
    private static readonly HashSet<string> KnownKeys = ["game_id", "gaid", "score", "amount", "is_new_record"];

    private readonly HashSet<string> _gameIds = new(gameIds, StringComparer.Ordinal);

    public bool TryReadReport(Dictionary<string, string> query, out ProgressReport? report, out string problem)
    {
        report = null;
        // The gaid key must be present even when the game has no id yet; it then sends an empty
        // value.
        if (!TryGameId(query, out var gameId, out problem) || !TryInstallId(query, allowEmpty: true, out var installId, out problem))
            return false;
        int? score = null, amount = null;
        // An absent score stays null, which is stored as "not given" and differs from a score of
        // 0.
        if (query.TryGetValue("score", out var scoreText))
        {
            if (!TryCount(scoreText, out var value))
                return Fail("score must be a whole number from 0 to 2147483647", out problem);
            score = value;
        }

        if (query.TryGetValue("amount", out var amountText))
        {
            if (!TryCount(amountText, out var value))
                return Fail("amount must be a whole number from 0 to 2147483647", out problem);
            amount = value;
        }

        if (!query.TryGetValue("is_new_record", out var recordText))
            return Fail("is_new_record is missing", out problem);
        bool isNewRecord;
        // Only these spellings pass; "TRUE" or "1" is refused.
        switch (recordText)
        {
            case "True" or "true":
                isNewRecord = true;
                break;
            case "False" or "false":
                isNewRecord = false;
                break;
            default:
                return Fail("is_new_record must be True or False", out problem);
        }

        var custom = new List<KeyValuePair<string, string>>();
        foreach (var pair in query)
        {
            if (KnownKeys.Contains(pair.Key))
                continue;
            if (!CustomKey().IsMatch(pair.Key))
                return Fail("custom keys are 1 to 32 letters, digits, '_', '.' or '-', starting with a letter", out problem);
            // Length counts UTF-16 units, so a character outside the basic plane, such as most
            // emoji, uses two of the 64.
            if (pair.Value.Length > MaxCustomValueLength)
                return Fail("custom values are at most 64 characters", out problem);
            custom.Add(pair);
        }

        if (custom.Count > MaxCustomKeys)
            return Fail("at most 16 custom keys", out problem);
        // The record flag alone is not worth a row.
        if (score is null && amount is null && custom.Count == 0)
            return Fail("nothing to record: give score, amount or custom keys", out problem);
        // Ordinal order makes the custom part independent of the order in the query, so the same
        // report sent as b=1&a=2 or a=2&b=1 serialises, and later hashes, alike.
        custom.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        report = new ProgressReport(gameId, installId, score, amount, isNewRecord, custom);
        return true;
    }

    public bool TryGameId(Dictionary<string, string> query, out string gameId, out string problem)
    {
        problem = "";
        if (!query.TryGetValue("game_id", out gameId!) || gameId.Length == 0)
            return Fail("game_id is missing", out problem);
        if (!_gameIds.Contains(gameId))
            return Fail("unknown game_id", out problem);
        return true;
    }

    /// <summary>The install id as the game makes it: a GUID in its 8-4-4-4-12 form, or empty where allowed.</summary>
    public static bool TryInstallId(Dictionary<string, string> query, bool allowEmpty, out string installId, out string problem)
    {
        problem = "";
        if (!query.TryGetValue("gaid", out installId!))
            return Fail("gaid is missing", out problem);
        if (installId.Length == 0 && allowEmpty)
            return true;
        if (!Guid.TryParseExact(installId, "D", out var guid))
            return Fail("gaid must be an install id (8-4-4-4-12 hexadecimal digits)", out problem);
        // Parsing accepts upper-case digits and formatting writes lower case, so both spellings of
        // one id give the same player hash.
        installId = guid.ToString("D");
        return true;
    }

    /// <summary>A score as the game writes it: decimal digits only, no sign, within an int.</summary>
    public static bool TryCount(string text, out int value)
    {
        value = 0;
        // Ten digits is the length of 2147483647. Leading zeros count too: "0000000007" gives 7,
        // but one more zero is refused.
        if (text.Length is 0 or > 10)
            return false;
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
                return false;
        }

        // The digits can still exceed an int: "2147483648" passes the loop and fails here.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }

    /// <summary>
    /// One letter plus up to 31 further characters makes the limit of 32.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_.-]{0,31}$", RegexOptions.CultureInvariant)]
    private static partial Regex CustomKey();
}
