/*
 * Checks the answers computed from stored scores, namely the summary and the rank, along with
 * their caching and the deletion of a player. Tests report known scores through ReportAsync, flush
 * the write queue so that the rows are visible, and compare the JSON with figures worked out by
 * hand. Caching would hide new rows, so tests of pure arithmetic turn it off with NoCache, while
 * the caching and deletion tests set a time of their own. Where age matters, a ManualTime replaces
 * the clock and moves only when the test advances it.
 */
using System.Net;
using System.Text.Json;

namespace ChromaMerge.Stats.Tests;

public sealed class SummaryAndRankTests
{
    private const string Game = StatsServer.GameId;

    /// <summary>
    /// Gives a stable, well-formed id per number: Player(1) ends in 000000000001, the id written
    /// out in the bad delete cases below.
    /// </summary>
    private static string Player(int n) => $"00000000-0000-4000-8000-{n:D12}";

    /// <summary>
    /// Accepted means queued, not written, so callers must call FlushAsync before they rely on the
    /// stored rows. The check on the status keeps a refused report from surfacing later as a
    /// puzzling wrong total.
    /// </summary>
    private static async Task ReportAsync(StatsServer server, int player, int score)
    {
        var response = await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid={Player(player)}&score={score}&is_new_record=False"));
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
    }

    /// <summary>
    /// Puts the path, status and body into the failure message. The parsed document is not disposed
    /// here because the returned element still reads from it.
    /// </summary>
    private static async Task<JsonElement> JsonAsync(StatsServer server, string path)
    {
        var response = await server.Client.GetAsync(path);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {(int)response.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement;
    }

    /// <summary>
    /// Can be shared between tests because StartAsync copies the entries into its own dictionary
    /// and does not change this one.
    /// </summary>
    private static readonly Dictionary<string, string?> NoCache = new() { ["Stats:CacheSeconds"] = "0" };

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task The_summary_gives_count_mean_percentiles_and_twenty_buckets_for_all_time_and_the_last_day(string engine)
    {
        var time = new ManualTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database, NoCache, time);
        for (var score = 1; score <= 100; score++)
            await ReportAsync(server, score, score);
        // Empties the queue before the clock moves, so no report of the first group is still in
        // flight when the time changes.
        await server.FlushAsync();
        // Twenty-five hours push the first 100 reports out of the 24-hour window, while the next
        // five fall inside it.
        time.Advance(TimeSpan.FromHours(25));
        for (var score = 1000; score < 1005; score++)
            await ReportAsync(server, score, score);
        await server.FlushAsync();

        var summary = await JsonAsync(server, $"/games/summary?game_id={Game}");

        var all = summary.GetProperty("all_time");
        Assert.Equal(105, all.GetProperty("count").GetInt64());
        // The scores 1 to 100 add up to 5050 and 1000 to 1004 to 5010, so the mean is 10060 / 105,
        // about 95.81, compared to two decimals.
        Assert.Equal((5050 + 5010) / 105.0, all.GetProperty("mean").GetDouble(), 2);
        // The percentiles are real scores, picked by rounding the rank up. Of 105 sorted scores,
        // p50 is number 53 (52.5 rounded up), p90 is number 95 (94.5), and p99 is number 104
        // (103.95). Numbers 101 to 105 are 1000 to 1004, so number 104 is 1003.
        Assert.Equal(53, all.GetProperty("p50").GetInt64());
        Assert.Equal(95, all.GetProperty("p90").GetInt64());
        Assert.Equal(1003, all.GetProperty("p99").GetInt64());
        var buckets = all.GetProperty("histogram").EnumerateArray().ToList();
        Assert.Equal(20, buckets.Count);
        Assert.Equal(1, buckets[0].GetProperty("from").GetInt64());
        // The bucket counts must add up to the total, so no score is lost or counted twice at a
        // boundary.
        Assert.Equal(105, buckets.Sum(b => b.GetProperty("count").GetInt64()));
        // The gap between 100 and 1000 leaves just the five late scores in the last bucket. Its
        // upper bound lies beyond 1004, so the highest score still belongs to it.
        Assert.Equal(5, buckets[^1].GetProperty("count").GetInt64());
        Assert.True(buckets[^1].GetProperty("to").GetInt64() > 1004);

        var day = summary.GetProperty("last_24h");
        Assert.Equal(5, day.GetProperty("count").GetInt64());
        // 5010 / 5 is 1002. By the same rounding, p50 is the third of five scores (2.5 rounded up)
        // and p99 the fifth (4.95).
        Assert.Equal(1002, day.GetProperty("mean").GetDouble());
        Assert.Equal(1002, day.GetProperty("p50").GetInt64());
        Assert.Equal(1004, day.GetProperty("p99").GetInt64());
    }

    /// <summary>
    /// Expected ranks against the scores 1 to 100, for both engines. A score of 51 has 50 scores
    /// below it, so 50 percent. A score of 1 has none, since an equal score does not count, and 100
    /// therefore reaches only 99. Only a score above them all, such as 5000, gets 100.
    /// </summary>
    public static TheoryData<string, int, long, double> RankCases()
    {
        var data = new TheoryData<string, int, long, double>();
        foreach (var engine in TestDatabase.Engines)
        {
            data.Add(engine, 0, 0, 0);
            data.Add(engine, 1, 0, 0);
            data.Add(engine, 51, 50, 50);
            data.Add(engine, 100, 99, 99);
            data.Add(engine, 5000, 100, 100);
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(RankCases))]
    public async Task The_rank_is_the_share_of_reported_scores_strictly_below(string engine, int score, long below, double percent)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database, NoCache);
        // Exactly 100 reports make the percentage equal to the number of scores below.
        for (var s = 1; s <= 100; s++)
            await ReportAsync(server, s, s);
        await server.FlushAsync();

        var rank = await JsonAsync(server, $"/games/rank?game_id={Game}&score={score}");

        Assert.Equal(below, rank.GetProperty("below").GetInt64());
        Assert.Equal(100, rank.GetProperty("total").GetInt64());
        Assert.Equal(percent, rank.GetProperty("percent").GetDouble());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_game_without_scores_has_an_empty_summary_and_no_rank_percentage(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database, NoCache);

        var summary = await JsonAsync(server, $"/games/summary?game_id={Game}");
        var rank = await JsonAsync(server, $"/games/rank?game_id={Game}&score=10");

        Assert.Equal(0, summary.GetProperty("all_time").GetProperty("count").GetInt64());
        // With no scores, a percentile or percentage is null and not 0, because 0 would read as a
        // real result. Counts stay 0 and the histogram is an empty array.
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("all_time").GetProperty("p50").ValueKind);
        Assert.Empty(summary.GetProperty("all_time").GetProperty("histogram").EnumerateArray());
        Assert.Equal(0, rank.GetProperty("total").GetInt64());
        Assert.Equal(JsonValueKind.Null, rank.GetProperty("percent").ValueKind);
    }

    /// <summary>
    /// Covers a score that is missing, negative or not a number, a game that is unknown or missing,
    /// a game id holding escaped SQL text, and a game id given twice, which is refused even though
    /// both values agree.
    /// </summary>
    [Theory]
    [InlineData("/games/rank?game_id=com.chromamerge.game")]
    [InlineData("/games/rank?game_id=com.chromamerge.game&score=-1")]
    [InlineData("/games/rank?game_id=com.chromamerge.game&score=abc")]
    [InlineData("/games/rank?game_id=com.other.game&score=1")]
    [InlineData("/games/rank?score=1")]
    [InlineData("/games/summary")]
    [InlineData("/games/summary?game_id=%27%20OR%201%3D1")]
    [InlineData("/games/summary?game_id=com.chromamerge.game&game_id=com.chromamerge.game")]
    public async Task A_bad_summary_or_rank_question_is_answered_400(string path)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var server = await StatsServer.StartAsync(database);

        var response = await server.Client.GetAsync(server.Raw(path));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Answers_come_from_a_cached_reading_until_it_is_older_than_the_cache_time(string engine)
    {
        var time = new ManualTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database, new() { ["Stats:CacheSeconds"] = "30" }, time);
        await ReportAsync(server, 1, 10);
        await server.FlushAsync();
        // This first question fills the cache with a total of 1, and the age of that reading is
        // measured from here.
        Assert.Equal(1, (await JsonAsync(server, $"/games/rank?game_id={Game}&score=50")).GetProperty("total").GetInt64());

        await ReportAsync(server, 2, 20);
        await server.FlushAsync();
        // At 29 seconds the reading is still within its 30, so the second report stays unseen
        // although it is already written. Two more seconds make it 31, and the next question reads
        // the database again.
        time.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(1, (await JsonAsync(server, $"/games/rank?game_id={Game}&score=50")).GetProperty("total").GetInt64());
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(2, (await JsonAsync(server, $"/games/rank?game_id={Game}&score=50")).GetProperty("total").GetInt64());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Deleting_a_player_removes_all_their_reports_of_that_game_even_ones_still_queued_and_no_others(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // This test runs on the real clock, so a 600-second cache cannot run out during it. The
        // new total at the end can then come only from the delete dropping the cached reading.
        await using var server = await StatsServer.StartAsync(database, new() { ["Stats:CacheSeconds"] = "600" });
        await ReportAsync(server, 1, 10);
        await ReportAsync(server, 1, 11);
        await ReportAsync(server, 2, 12);
        await server.FlushAsync();
        Assert.Equal(3, (await JsonAsync(server, $"/games/rank?game_id={Game}&score=50")).GetProperty("total").GetInt64());
        // Sent just before the delete, and maybe not yet written when it arrives.
        await ReportAsync(server, 1, 13);

        var response = await server.Client.DeleteAsync($"/games/player?game_id={Game}&gaid={Player(1)}");
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Counts the scores 10, 11 and 13. The last must be included whether it was already
        // written or still queued when the delete arrived.
        Assert.Equal(3, answer.GetProperty("deleted").GetInt32());
        // Flushing after the delete would bring to light a queued report that was written too late
        // to be removed.
        await server.FlushAsync();
        Assert.Equal(1, await database.CountAsync());
        Assert.Equal(1, await database.CountAsync("score = 12"));
        // The cached reading is dropped at once: the player sees their scores gone.
        Assert.Equal(1, (await JsonAsync(server, $"/games/rank?game_id={Game}&score=50")).GetProperty("total").GetInt64());
    }

    /// <summary>
    /// The last case names a player who does have a report, but under another game, so it is the
    /// game that must be refused.
    /// </summary>
    [Theory]
    [InlineData("/games/player?game_id=com.chromamerge.game")]
    [InlineData("/games/player?game_id=com.chromamerge.game&gaid=")]
    [InlineData("/games/player?game_id=com.chromamerge.game&gaid=%27%20OR%20%271%27%3D%271")]
    [InlineData("/games/player?game_id=com.other.game&gaid=00000000-0000-4000-8000-000000000001")]
    public async Task A_bad_delete_is_answered_400_and_deletes_nothing(string path)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var server = await StatsServer.StartAsync(database);
        await ReportAsync(server, 1, 10);
        await ReportAsync(server, 2, 10);

        var response = await server.Client.DeleteAsync(server.Raw(path));
        // The two valid reports may still be queued, so they must be written before the count can
        // show that both survived.
        await server.FlushAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(2, await database.CountAsync());
    }
}
