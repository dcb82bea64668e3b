/*
 * Answers the game's requests to record a score, to read a summary or a rank, and to delete a
 * player's reports. Each handler first passes the raw query through TryReadQuery and then through
 * ReportRules, so nothing unchecked reaches the queue or the cache. Writes go into WriteQueue as
 * commands, while reads come from SnapshotCache. A report is answered once it is queued, whereas a
 * delete waits for its command to finish. A queue that takes no more gives 503 through Busy.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using ChromaMerge.Stats.Reports;
using ChromaMerge.Stats.Storage;
using ChromaMerge.Stats.Summaries;
using Microsoft.Extensions.Options;

namespace ChromaMerge.Stats;

/// <summary>The routes under /games/. Every one reads its query strictly and answers 400 with a short reason.</summary>
public static class StatsEndpoints
{
    public const string RateLimitPolicy = "per-client";

    public static void Map(WebApplication app)
    {
        // The limit sits on the group, so a route added to it is limited as well. StatsApp
        // registers the policy under the same name.
        var games = app.MapGroup("/games").RequireRateLimiting(RateLimitPolicy);
        games.MapGet("/progress", Progress);
        games.MapGet("/summary", Summary);
        games.MapGet("/rank", Rank);
        games.MapDelete("/player", DeletePlayerReports);
    }

    private static IResult Progress(HttpContext context, ReportRules rules, InstallIdHasher hasher, WriteQueue queue, TimeProvider time, IOptions<StatsOptions> options)
    {
        if (!TryReadQuery(context, options.Value, out var query, out var problem))
            return BadRequest(problem);
        if (!rules.TryReadReport(query, out var report, out problem))
            return BadRequest(problem);
        // A report without an install id is kept with no player hash. Hashing the empty text
        // instead would make all such reports look like one player's.
        var playerHash = report!.InstallId.Length == 0 ? null : hasher.Hash(report.InstallId);
        var custom = report.Custom.Count == 0 ? null : JsonSerializer.Serialize(report.Custom.ToDictionary(p => p.Key, p => p.Value));
        // The time is taken on arrival and left out of the duplicate key, so the same report sent
        // twice carries the same key.
        var command = new StoreReport(report.GameId, playerHash, report.Score, report.Amount, report.IsNewRecord, custom,
            time.GetUtcNow().ToUnixTimeMilliseconds(), DuplicateKey(report.GameId, playerHash, report.Score, report.Amount, report.IsNewRecord, custom));
        if (!queue.TryEnqueue(command))
            return Busy(context);
        // 202 rather than 200: the report is queued, not yet stored.
        return Results.Text("accepted", statusCode: StatusCodes.Status202Accepted);
    }

    private static async Task<IResult> Summary(HttpContext context, ReportRules rules, SnapshotCache cache, IOptions<StatsOptions> options)
    {
        if (!TryReadQuery(context, options.Value, out var query, out var problem))
            return BadRequest(problem);
        if (!rules.TryGameId(query, out var gameId, out problem))
            return BadRequest(problem);
        var snapshot = await cache.GetAsync(gameId, context.RequestAborted);
        return Results.Json(new SummaryAnswer(gameId, snapshot.AllTime.Summarise(), snapshot.LastDay.Summarise(), snapshot.AsOf));
    }

    private static async Task<IResult> Rank(HttpContext context, ReportRules rules, SnapshotCache cache, IOptions<StatsOptions> options)
    {
        if (!TryReadQuery(context, options.Value, out var query, out var problem))
            return BadRequest(problem);
        if (!rules.TryGameId(query, out var gameId, out problem))
            return BadRequest(problem);
        // The same check as for a reported score, so any score that can be reported can also be
        // ranked.
        if (!query.TryGetValue("score", out var scoreText) || !ReportRules.TryCount(scoreText, out var score))
            return BadRequest("score must be a whole number from 0 to 2147483647");
        var snapshot = await cache.GetAsync(gameId, context.RequestAborted);
        var total = snapshot.AllTime.Count;
        var below = snapshot.AllTime.Below(score);
        // With 25 of 200 scores below, the answer is 12.5. With no scores yet it is null, since 0
        // / 0 would give NaN, which JSON numbers cannot express.
        double? percent = total == 0 ? null : Math.Round(100.0 * below / total, 1);
        return Results.Json(new RankAnswer(gameId, score, below, total, percent, snapshot.AsOf));
    }

    private static async Task<IResult> DeletePlayerReports(HttpContext context, ReportRules rules, InstallIdHasher hasher, WriteQueue queue,
        SnapshotCache cache, IOptions<StatsOptions> options)
    {
        if (!TryReadQuery(context, options.Value, out var query, out var problem))
            return BadRequest(problem);
        // An empty id is refused here because reports sent without one carry no hash to delete by.
        if (!rules.TryGameId(query, out var gameId, out problem) || !ReportRules.TryInstallId(query, allowEmpty: false, out var installId, out problem))
            return BadRequest(problem);
        // Through the queue, behind this player's reports still on their way, so none of them outlives the delete.
        var done = queue.TryEnqueueAwaited(new DeletePlayer(gameId, hasher.Hash(installId)));
        if (done is null)
            return Busy(context);
        // A timeout after 30 seconds or a client that hangs up ends this wait with an exception;
        // it does not withdraw the queued command.
        var deleted = await done.WaitAsync(TimeSpan.FromSeconds(30), context.RequestAborted);
        // Only after the delete has finished: dropping the snapshot earlier would let a read in
        // between load the deleted scores again.
        cache.Forget(gameId);
        return Results.Json(new DeleteAnswer(deleted));
    }

    private static bool TryReadQuery(HttpContext context, StatsOptions options, out Dictionary<string, string> query, out string problem)
    {
        query = [];
        var raw = context.Request.QueryString.Value ?? "";
        // The length is that of the raw text, with its leading "?" and before decoding, so an
        // overlong query is turned away before any parsing work.
        if (raw.Length > options.MaxQueryLength)
        {
            problem = "query too long";
            return false;
        }

        var parsed = StrictQuery.Parse(raw, out problem);
        if (parsed is null)
            return false;
        query = parsed;
        return true;
    }

    private static IResult BadRequest(string reason) => Results.Text(reason, statusCode: StatusCodes.Status400BadRequest);

    private static IResult Busy(HttpContext context)
    {
        // In seconds.
        context.Response.Headers.RetryAfter = "1";
        return Results.Text("busy, try again shortly", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Builds a key from the content of a report: equal fields give equal keys. It uses the hash of
    /// the player, never the raw id.
    /// </summary>
    private static string DuplicateKey(string gameId, string? playerHash, int? score, int? amount, bool isNewRecord, string? custom)
    {
        // The separator keeps neighbouring fields apart: score 1 with amount 23 would otherwise
        // read like score 12 with amount 3. A missing number becomes empty text, so it differs
        // from 0. Changing the order or format of the fields changes the keys of all later
        // reports.
        var text = string.Join('\n', gameId, playerHash ?? "", score?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
            amount?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", isNewRecord ? "1" : "0", custom ?? "");
        // The first 32 hex digits keep 128 bits of the hash.
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
    }

    /// <summary>
    /// The explicit name takes precedence over the snake-case policy that StatsApp sets, which
    /// names the other properties.
    /// </summary>
    private sealed record SummaryAnswer(string GameId, ScoreSummary AllTime, [property: JsonPropertyName("last_24h")] ScoreSummary Last24h, DateTimeOffset AsOf);

    private sealed record RankAnswer(string GameId, long Score, long Below, long Total, double? Percent, DateTimeOffset AsOf);

    private sealed record DeleteAnswer(int Deleted);
}
