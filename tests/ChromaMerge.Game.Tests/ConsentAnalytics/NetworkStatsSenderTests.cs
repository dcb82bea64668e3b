using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>
/// The sender alone in a world without a consent component, so every report stays in its queue as the address
/// it was built as: the wire format, the multiplier and the cooldown batching can be read from there.
/// </summary>
public sealed class NetworkStatsSenderTests : IDisposable
{
    private const string Base = "https://stats.example.com/games/";
    /// <summary>
    /// A quarter of a second is exact in binary, so game times that are multiples of it are reached
    /// without accumulated rounding.
    /// </summary>
    private const float FrameTime = 0.25f;

    private readonly HeadlessWorld _host = new(frameTime: FrameTime);
    private readonly NetworkStatsSender _sender;

    public NetworkStatsSenderTests()
    {
        SingletonScope.Enter(_host.World);
        _sender = _host.World.CreateObject("stats").AddComponent<NetworkStatsSender>(s =>
        {
            s.isIgnoreConsent = false;
            s._serverList[ServerType.newServer] = Base;
        });
    }

    public void Dispose() => _host.Dispose();

    private List<string> Reports => [.. _sender.queue.Select(e => e.parameters)];

    /// <summary>
    /// The advertising identifier is empty in every queued report here, so gaid= is followed
    /// directly by the first pair.
    /// </summary>
    private string Prefix => Base + "progress?game_id=com.chromamerge.game&gaid=";

    /// <summary>Steps until game time reaches <paramref name="seconds"/> (a multiple of the frame time).</summary>
    private void AtGameTime(float seconds)
    {
        // The small tolerance keeps a rounding difference from costing an extra frame. A time
        // already reached steps nothing, so AtGameTime(0f) leaves the world before its first
        // frame.
        while (_host.World.Time.Time < seconds - 1e-6)
            _host.Step();
    }

    /// <summary>
    /// The custom row covers escaping on both sides of a pair: the space in the key becomes %20 and
    /// the ampersand in the value %26, which would otherwise begin a new pair. The record flag is
    /// written as True or False, with a capital.
    /// </summary>
    public static TheoryData<string, string> Reporters => new()
    {
        { "score", "&score=120&is_new_record=True" },
        { "amount", "&amount=4&is_new_record=False" },
        { "score amount", "&score=120&amount=4&is_new_record=True" },
        { "custom", "&level%20name=sea%26sky&moves=30&is_new_record=False" },
    };

    [Theory]
    [MemberData(nameof(Reporters))]
    public void Each_report_appends_its_pairs_in_order_with_keys_and_values_percent_encoded(string reporter, string expected)
    {
        switch (reporter)
        {
            case "score":
                _sender.SubmitScore(120, true);
                break;
            case "amount":
                _sender.SubmitAmount(4, false);
                break;
            case "score amount":
                _sender.SubmitScoreAmount(120, 4, true);
                break;
            default:
                _sender.SubmitCustomStats([new("level name", "sea&sky"), new("moves", "30")], false);
                break;
        }

        Assert.Equal(Prefix + expected, Assert.Single(Reports));
    }

    [Fact]
    public void A_score_is_reported_after_the_multiplier()
    {
        _sender.SetScoreMultiplier(3);

        _sender.SubmitScore(37, false);

        // 37 times the multiplier of 3 gives 111.
        Assert.Equal(Prefix + "&score=111&is_new_record=False", Assert.Single(Reports));
    }

    [Fact]
    public void A_timed_multiplier_applies_within_its_seconds_and_not_after()
    {
        _sender.SetScoreMultiplier(2, 60);
        // At 59 seconds the multiplier of 2 still applies and 10 is reported as 20. Two more
        // seconds make 61, past the limit of 60, so the next 10 stays 10 and the multiplier is
        // back at 1.
        _host.Clock.Advance(59);
        _sender.SubmitScore(10, false);
        _host.Clock.Advance(2);
        _sender.SubmitScore(10, false);

        Assert.Equal([Prefix + "&score=20&is_new_record=False", Prefix + "&score=10&is_new_record=False"], Reports);
        Assert.False(_sender._isMultiplierSet);
        Assert.Equal(1, _sender._scoreMultiplier);
    }

    [Fact]
    public void A_custom_identifier_replaces_the_application_identifier_and_an_empty_one_restores_it()
    {
        _sender.AppIdentifier = "com.example.other";
        _sender.SubmitScore(1, false);
        _sender.AppIdentifier = "";
        _sender.SubmitScore(2, false);

        Assert.StartsWith(Base + "progress?game_id=com.example.other&gaid=&score=1", Reports[0], StringComparison.Ordinal);
        Assert.StartsWith(Prefix + "&score=2", Reports[1], StringComparison.Ordinal);
    }

    // (ignore points on cooldown, game times and scores of the calls, scores reported)
    public static TheoryData<bool, float[], int[], int[]> Batching => new()
    {
        { false, [1f, 5f, 12f], [5, 6, 7], [5, 13] },
        { true, [1f, 5f, 12f], [5, 6, 7], [5, 7] },
        { false, [0f], [5], [] },
        { false, [0.25f, 10.25f, 10.5f], [1, 2, 3], [1, 5] },
    };

    /// <summary>
    /// In the first row 5 goes out at 1 s, 6 is held at 5 s, and at 12 s the held 6 and the new 7
    /// leave as 13; when points on cooldown are ignored, the 6 is lost and 7 is sent. The last row
    /// fixes the boundary: exactly 10 s after the first report 2 is still held, and a frame later 2
    /// + 3 = 5 goes out. A call at time 0 reports nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Batching))]
    public void Cooldown_batching_reports_at_most_once_per_cooldown_and_keeps_or_drops_the_rest(bool ignoreOnCooldown, float[] times, int[] scores, int[] reported)
    {
        _sender._isIgnoreOnCooldown = ignoreOnCooldown;

        for (var i = 0; i < times.Length; i++)
        {
            AtGameTime(times[i]);
            _sender.SubmitScoreCooldown(scores[i], false);
        }

        Assert.Equal(reported.Select(s => Prefix + $"&score={s}&is_new_record=False"), Reports);
    }

    [Fact]
    public void A_forced_report_with_nothing_batched_sends_nothing_but_restarts_the_cooldown()
    {
        AtGameTime(20f);
        // Nothing is batched, so no report is made, but the cooldown now runs from 20 s. That is
        // why the score at 25 s is held and not sent.
        _sender.SubmitScoreCooldownForced(false);
        AtGameTime(25f);
        _sender.SubmitScoreCooldown(4, false);
        Assert.Empty(Reports);

        // Forcing skips the cooldown: the held score of 4 leaves together with the amount of 9,
        // and the batch is emptied.
        _sender.SubmitScoreAmountCooldownForced(9, true);

        Assert.Equal(Prefix + "&score=4&amount=9&is_new_record=True", Assert.Single(Reports));
        Assert.Equal(0, _sender._scoreDelayed);
    }

    [Fact]
    public void A_report_made_before_the_advertising_identifier_arrives_carries_an_empty_one_and_later_ones_carry_it()
    {
        // A sender that ignores consent, alone in a world of its own.
        _host.World.Destroy(_sender.Object);
        using var host = new HeadlessWorld();
        SingletonScope.Enter(host.World);
        var sender = host.World.CreateObject("ignoring").AddComponent<NetworkStatsSender>(s =>
            s._serverList[ServerType.newServer] = "http://127.0.0.1:9/games/");
        sender.SubmitScore(1, false);
        Assert.True(host.RunUntil(() => sender.queue.Count == 0, 10));

        sender.SubmitScore(2, false);

        var id = host.Services.AdvertisingId.Id;
        Assert.Contains(host.Log.Entries, e => e.Message == "RequestString = http://127.0.0.1:9/games/progress?game_id=com.chromamerge.game&gaid=&score=1&is_new_record=False");
        // The log shows the id cut short.
        Assert.Contains(host.Log.Entries, e => e.Message == $"RequestString = http://127.0.0.1:9/games/progress?game_id=com.chromamerge.game&gaid={id[..4]}…&score=2&is_new_record=False");
    }
}
