/*
 * Sends progress reports to a started stats server as GET requests and checks both the HTTP answer
 * and the rows left in the reports table. Each test creates its own database, starts a server on
 * it, sends its requests, flushes the server and only then queries, so a count never runs ahead of
 * what was accepted. The two data builders cross their query strings with the database engines, so
 * every form is tried on each engine. Expected player hashes are computed here with the server's
 * salt, independently of the server's own code.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace ChromaMerge.Stats.Tests;

public sealed class ProgressReportTests
{
    /// <summary>
    /// Written in lower case on purpose: the upper-case form must differ from it, yet is expected
    /// to be stored under the same hash.
    /// </summary>
    private const string Gaid = "3f2504e0-4f89-41d3-9a0c-0305e82c3301";
    private const string Game = StatsServer.GameId;

    /// <summary>
    /// HMAC-SHA256 keyed with the salt, over the id's UTF-8 bytes exactly as given, written as 64
    /// lower-case hex digits. Nothing here normalises case, so callers pass the lower-case id.
    /// </summary>
    private static string Hash(string gaid) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(StatsServer.Salt), Encoding.UTF8.GetBytes(gaid)));

    /// <summary>
    /// The columns are engine, label, query, then the expected score, amount, record flag and a
    /// piece of the custom text. A null expects a null column, not a zero.
    /// </summary>
    public static TheoryData<string, string, string, long?, long?, bool, string?> WireForms()
    {
        var data = new TheoryData<string, string, string, long?, long?, bool, string?>();
        foreach (var engine in TestDatabase.Engines)
        {
            // As the game sends it today: every value percent-encoded.
            data.Add(engine, "escaped score", $"game_id={Uri.EscapeDataString(Game)}&gaid={Uri.EscapeDataString(Gaid)}&score=120&is_new_record=True", 120, null, true, null);
            // As the original wire format writes it: keys and values as they are.
            data.Add(engine, "raw score", $"game_id={Game}&gaid={Gaid}&score=37&is_new_record=False", 37, null, false, null);
            data.Add(engine, "upper-case install id", $"game_id={Game}&gaid={Gaid.ToUpperInvariant()}&score=5&is_new_record=False", 5, null, false, null);
            data.Add(engine, "amount only", $"game_id={Game}&gaid={Gaid}&amount=9&is_new_record=false", null, 9, false, null);
            // 2147483647 is the largest int and must be accepted; the refused reports include
            // 2147483648. The amount of 0 must come back as 0, which keeps it distinct from an
            // amount that was not sent.
            data.Add(engine, "score and amount", $"game_id={Game}&gaid={Gaid}&score=2147483647&amount=0&is_new_record=true", 2147483647, 0, true, null);
            // Keys other than the known ones count as custom stats and are enough to make a report
            // without score or amount valid. The %20 must be stored decoded, as a space.
            data.Add(engine, "custom stats", $"game_id={Game}&gaid={Gaid}&level=3&mode=daily%20run&is_new_record=False", null, null, false, "daily run");
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(WireForms))]
    public async Task A_report_in_any_form_the_game_sends_is_stored_once_with_only_the_hash_of_its_install_id(
        string engine, string form, string query, long? score, long? amount, bool isNewRecord, string? customValue)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // Disposal runs in reverse order of declaration, so the server stops before its database
        // goes away.
        await using var server = await StatsServer.StartAsync(database);

        var response = await server.Client.GetAsync(StatsServer.Progress(query));
        Assert.True(response.StatusCode == HttpStatusCode.Accepted, form + ": " + await response.Content.ReadAsStringAsync());
        await server.FlushAsync();

        var rows = await database.RowsAsync("SELECT game_id, player_hash, score, amount, is_new_record, custom FROM reports");
        var row = Assert.Single(rows);
        Assert.Equal(Game, row[0]);
        Assert.Equal(Hash(Gaid), row[1]);
        // The null check matters because Convert.ToInt64 turns a null object into 0, which would
        // hide the difference between missing and zero. Converting also keeps the comparison
        // independent of the integer type a driver returns.
        Assert.Equal(score, row[2] is null ? null : Convert.ToInt64(row[2], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(amount, row[3] is null ? null : Convert.ToInt64(row[3], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(isNewRecord, Convert.ToBoolean(row[4], System.Globalization.CultureInfo.InvariantCulture));
        if (customValue is null)
            Assert.Null(row[5]);
        else
            Assert.Contains(customValue, (string)row[5]!);
        // Looks through all six selected columns, custom included, and ignores case, so the raw id
        // is caught in either spelling.
        Assert.DoesNotContain(rows.SelectMany(r => r), v => v is string s && s.Contains(Gaid, StringComparison.OrdinalIgnoreCase));
    }

    public static TheoryData<string, string, string> HostileRequests()
    {
        // A valid start that lacks only something to record and the record flag, so a case built
        // on it should be refused for the one defect its name gives.
        var good = $"game_id={Game}&gaid={Gaid}";
        var cases = new (string Name, string Query)[]
        {
            ("no query at all", ""),
            ("missing game_id", $"gaid={Gaid}&score=1&is_new_record=True"),
            ("missing gaid", $"game_id={Game}&score=1&is_new_record=True"),
            ("missing is_new_record", $"{good}&score=1"),
            ("nothing to record", $"{good}&is_new_record=True"),
            ("empty score", $"{good}&score=&is_new_record=True"),
            ("huge score", $"{good}&score=99999999999999999999&is_new_record=True"),
            ("score just past an int", $"{good}&score=2147483648&is_new_record=True"),
            ("negative score", $"{good}&score=-5&is_new_record=True"),
            ("negative amount", $"{good}&amount=-1&is_new_record=True"),
            ("signed score", $"{good}&score=%2B5&is_new_record=True"),
            ("fractional score", $"{good}&score=12.5&is_new_record=True"),
            ("exponent score", $"{good}&score=1e3&is_new_record=True"),
            ("padded score", $"{good}&score=%2012&is_new_record=True"),
            ("unknown boolean", $"{good}&score=1&is_new_record=yes"),
            ("unknown game id", $"game_id=com.other.game&gaid={Gaid}&score=1&is_new_record=True"),
            ("game id with SQL", $"game_id={Game}%27%3B%20DROP%20TABLE%20reports%3B--&gaid={Gaid}&score=1&is_new_record=True"),
            ("install id with SQL", $"game_id={Game}&gaid=%27%20OR%20%271%27%3D%271&score=1&is_new_record=True"),
            ("score with SQL", $"{good}&score=1%3B%20DELETE%20FROM%20reports&is_new_record=True"),
            ("custom key with SQL", $"{good}&x%27)%3B--=1&is_new_record=True"),
            ("install id not a guid", $"game_id={Game}&gaid=not-an-id&score=1&is_new_record=True"),
            ("repeated key", $"{good}&score=1&score=2&is_new_record=True"),
            ("pair without a value", $"{good}&score&is_new_record=True"),
            ("invalid UTF-8 escape", $"{good}&score=1&mode=%C3%28&is_new_record=True"),
            ("overlong UTF-8 escape", $"{good}&score=1&mode=%E0%80%AF&is_new_record=True"),
            ("lone continuation byte in game id", $"game_id=%80{Game}&gaid={Gaid}&score=1&is_new_record=True"),
            ("broken percent-escape", $"{good}&score=1&mode=%G1&is_new_record=True"),
            ("percent-escape cut short", $"{good}&score=1&is_new_record=True%2"),
            ("control character", $"{good}&score=1&mode=a%00b&is_new_record=True"),
            ("10 KB query", $"{good}&score=1&is_new_record=True&pad={new string('A', 10 * 1024)}"),
            ("custom value too long", $"{good}&mode={new string('b', 65)}&is_new_record=True"),
            ("too many custom keys", good + string.Concat(Enumerable.Range(0, 17).Select(i => $"&k{i}=1")) + "&is_new_record=True"),
        };
        var data = new TheoryData<string, string, string>();
        foreach (var engine in TestDatabase.Engines)
        {
            foreach (var (name, query) in cases)
                data.Add(engine, name, query);
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(HostileRequests))]
    public async Task A_malformed_or_hostile_report_is_answered_400_with_a_reason_and_stores_nothing(string engine, string name, string query)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database);

        // Raw is used for these queries because an ordinary string address is parsed by
        // System.Uri, which rewrites a stray percent sign: %G1 would become %25G1, a valid escape,
        // and the broken form would never be tested.
        var response = await server.Client.GetAsync(server.Raw(StatsServer.Progress(query)));
        var reason = await response.Content.ReadAsStringAsync();

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{name}: {(int)response.StatusCode} {reason}");
        // The bounds demand some explanation but keep it short: a stack trace or an echo of the 10
        // KB query would exceed 200 characters.
        Assert.InRange(reason.Length, 5, 200);
        await server.FlushAsync();
        Assert.Equal(0, await database.CountAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task SQL_in_a_custom_value_is_kept_as_text_and_touches_nothing_else(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database);
        const string sql = "'); DELETE FROM reports; --";

        // This plain report is the row that would vanish if the DELETE in the second one were ever
        // executed.
        var first = await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid={Gaid}&score=3&is_new_record=False"));
        var second = await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid={Gaid}&note={Uri.EscapeDataString(sql)}&is_new_record=False"));
        await server.FlushAsync();

        Assert.Equal(HttpStatusCode.Accepted, first.StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, second.StatusCode);
        Assert.Equal(2, await database.CountAsync());
        // Only the second report has custom stats, so the filter leaves its row alone. The text is
        // parsed as JSON before comparing, since a serializer may escape the quotes inside it.
        var custom = (string)(await database.RowsAsync("SELECT custom FROM reports WHERE custom IS NOT NULL"))[0][0]!;
        Assert.Contains("DELETE FROM reports", System.Text.Json.JsonDocument.Parse(custom).RootElement.GetProperty("note").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_retried_identical_report_within_a_minute_is_stored_once_and_a_later_one_again(string engine)
    {
        var time = new ManualTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database, time: time);
        var report = StatsServer.Progress($"game_id={Game}&gaid={Gaid}&score=120&is_new_record=True");

        Assert.Equal(HttpStatusCode.Accepted, (await server.Client.GetAsync(report)).StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, (await server.Client.GetAsync(report)).StatusCode);
        time.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(HttpStatusCode.Accepted, (await server.Client.GetAsync(report)).StatusCode);
        // Not the same report: another score, another player.
        await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid={Gaid}&score=121&is_new_record=True"));
        await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid=00000000-0000-4000-8000-000000000001&score=120&is_new_record=True"));
        await server.FlushAsync();
        // Three identical sends at 0, 0 and 59 seconds make one row; the other score and the other
        // player add one each.
        Assert.Equal(3, await database.CountAsync());

        // The clock now stands at 120 seconds, 61 after the last repeat and 120 after the first
        // send, so the minute is over whichever of them it is counted from.
        time.Advance(TimeSpan.FromSeconds(61));
        await server.Client.GetAsync(report);
        await server.FlushAsync();
        Assert.Equal(2, await database.CountAsync("score = 120 AND player_hash = '" + Hash(Gaid) + "'"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task A_report_sent_before_the_game_had_an_install_id_is_kept_without_one(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await StatsServer.StartAsync(database);

        // The gaid key is present but empty, which is accepted; leaving the key out altogether is
        // one of the refused cases.
        var response = await server.Client.GetAsync(StatsServer.Progress($"game_id={Game}&gaid=&score=40&is_new_record=False"));
        await server.FlushAsync();

        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        // The hash column must be null, not the hash of an empty id, which would make all such
        // reports look like one player.
        Assert.Equal(1, await database.CountAsync("player_hash IS NULL AND score = 40"));
    }
}
