/*
 * Drives the consent component in a bare headless world, without the game scene, and reads its
 * flags, the usage statistics switches and the log. Answers are handed in directly, sent as
 * messages to the component's object by name, or fetched by the component itself once enough
 * frames have run. The constructor prepares the singleton scope and the activity before Create
 * adds a component, and tests that need other preferences, reachability or stored answers set them
 * before Create as well.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

public sealed class GDPRConsentTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    public GDPRConsentTests()
    {
        SingletonScope.Enter(_host.World);
        // This is static state that outlives a test, so it is set again for every case; the test
        // that clears it would otherwise affect those that run later.
        NativeBridge.currentActivity = _host.World;
    }

    public void Dispose() => _host.Dispose();

    private FixedReachability Reachability => (FixedReachability)_host.Services.Reachability;

    /// <summary>
    /// The identifier is assigned in the AddComponent callback, so the check for a blank one, whose
    /// result can be read as soon as Create returns, already sees it.
    /// </summary>
    private GDPRConsent Create(string publisherId = "pub-1234567890123456") =>
        _host.World.CreateObject("GDPRConsent").AddComponent<GDPRConsent>(c => c.publisherID = publisherId);

    /// <summary>
    /// Letter case is ignored but spaces are not trimmed, so " true" is a refusal, as is any other
    /// text, the empty one included.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(" true", false)]
    public void Only_the_text_true_in_any_case_counts_as_consent(string text, bool expected)
    {
        var consent = Create();

        _host.World.SendMessage(consent.Object.Name, "submitUserConsentAds", text);
        _host.World.SendMessage(consent.Object.Name, "submitUserConsentAnalytics", text);

        // A refusal still counts as an answer: the Set flag becomes true whatever the text was.
        Assert.True(consent._isConsentAdsSet);
        Assert.Equal(expected, consent._isConsentAds);
        Assert.True(consent._isConsentAnalyticsSet);
        Assert.Equal(expected, consent._isConsentAnalytics);
    }

    [Fact]
    public void Each_answer_goes_to_the_scene_listeners_then_the_code_listeners_and_a_failing_one_stops_neither()
    {
        var consent = Create();
        var heard = new List<string>();
        consent.onAnalyticsConsent += v => heard.Add($"scene {v}");
        // This listener throws after the first scene listener has run, so "code True" in the list
        // below shows that the failure did not stop the code listeners.
        consent.onAnalyticsConsent += _ => throw new InvalidOperationException("listener failed");
        consent.OnAnalyticsConsent += v => heard.Add($"code {v}");
        consent.onAdsConsent += v => heard.Add($"scene ads {v}");
        consent.OnAdsConsent += v => heard.Add($"code ads {v}");

        consent.submitUserConsentAds("false");
        consent.submitUserConsentAnalytics("true");
        consent.submitUserConsentAnalytics("false");

        Assert.Equal(["scene ads False", "code ads False", "scene True", "code True", "scene False", "code False"], heard);
        Assert.True(_host.Log.Contains(LogLevel.Error, "a listener of onAnalyticsConsent failed"));
        // The last of the two analytics answers was false, and it is the one that counts.
        Assert.False(UsageStatistics.deviceStatsEnabled);
    }

    [Fact]
    public void The_usage_statistics_follow_the_stored_flag_at_creation_and_then_the_analytics_answer()
    {
        // The flag has to be stored before Create, because the component applies it on creation,
        // before any answer has come.
        _host.Services.Preferences.SetInt(GDPRConsent.AnalyticsEnabledLastTimeKey, 1);
        var consent = Create();
        Assert.True(UsageStatistics.deviceStatsEnabled && UsageStatistics.eventCollectionEnabled);

        consent.submitUserConsentAnalytics("no");

        Assert.False(UsageStatistics.deviceStatsEnabled || UsageStatistics.eventCollectionEnabled);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void A_blank_publisher_identifier_is_replaced_by_the_default_with_a_warning(string publisherId)
    {
        var consent = Create(publisherId);

        Assert.Equal(GDPRConsent.PUBLISHER_ID_DEFAULT, consent.publisherID);
        Assert.Matches("^pub-[0-9]{16}$", consent.publisherID);
        Assert.True(_host.Log.Contains(LogLevel.Warning, "USE DEFAULT GDPR PULISHER ID"));
    }

    [Fact]
    public void The_object_is_renamed_with_its_instance_number_and_the_plug_in_answers_that_name()
    {
        new ConsentStore(_host.Services.Data, _host.Log).Save(new ConsentAnswers(Ads: true, Analytics: false));
        ConsentDialog.Install(_host.World);
        var consent = Create();

        // Answers are messages addressed by object name, so the number keeps the address unique
        // and the plug-in must be given the name as it is after the change.
        Assert.Equal("GDPRConsent_" + consent.Object.InstanceId, consent.Object.Name);
        Assert.True(_host.RunUntil(() => consent._isConsentAnalyticsSet, 30));
        Assert.True(consent._isConsentAds);
        Assert.False(consent._isConsentAnalytics);
        Assert.True(_host.Log.Contains("GDPRConsent: static getConsent called for plugin. Name = " + consent.Object.Name));
    }

    [Fact]
    public void The_plug_in_is_asked_a_tenth_of_a_second_of_real_time_after_the_first_frame()
    {
        // With the time scale at zero, game time stands still, so the request can go out only if
        // the delay is measured in real time. It must be absent after six frames and logged after
        // eight.
        _host.TimeScale = 0f;
        Create();
        _host.Step(6);
        Assert.False(_host.Log.Contains("GDPRConsent [static]"));

        _host.Step(2);

        Assert.True(_host.Log.Contains("GDPRConsent [static]: called for publisherId:pub-1234567890123456"));
    }

    [Fact]
    public void Without_internet_no_request_is_made_until_it_returns_tested_every_five_seconds()
    {
        Reachability.IsInternetReachable = false;
        Create();
        _host.Step(60);
        Assert.True(_host.Log.Contains("GDPRConsent: No internet connection!"));
        Assert.False(_host.Log.Contains("GDPRConsent [static]"));

        Reachability.IsInternetReachable = true;
        // The connection is back for these 240 frames and still no request goes out; it follows
        // within the next 120. Reachability is thus tested at intervals and not noticed at once.
        _host.Step(60 * 4);
        Assert.False(_host.Log.Contains("GDPRConsent [static]"));
        _host.Step(60 * 2);

        Assert.True(_host.Log.Contains("GDPRConsent: Internet connection wait - OK!"));
        Assert.True(_host.Log.Contains("GDPRConsent [static]: called for publisherId:"));
    }

    [Fact]
    public void Without_an_activity_the_facade_fails_and_no_request_is_sent()
    {
        Create();
        // Cleared after the component exists but before any frame runs, so the failure shows that
        // the activity is looked up when the request is made.
        NativeBridge.currentActivity = null;

        _host.Step(10);

        Assert.True(_host.Log.Contains(LogLevel.Error, "GDPRConsent: No parent activity specified"));
        Assert.False(_host.Log.Contains("static getConsent called for plugin"));
    }

    [Fact]
    public void Without_the_plug_in_the_request_is_logged_and_no_answer_comes()
    {
        // ConsentDialog.Install is not called here, so nothing stands in the plug-in's place: the
        // request ends in a warning and both answers stay unset.
        var consent = Create();

        _host.Step(30);

        Assert.True(_host.Log.Contains(LogLevel.Warning, "the consent plug-in (com.qrv.nativebridge.GDPRConsent) is not on this platform"));
        Assert.False(consent._isConsentAdsSet || consent._isConsentAnalyticsSet);
    }

    [Fact]
    public void A_second_consent_component_removes_its_own_object_and_the_first_stays_registered()
    {
        var first = Create();
        var second = Create();

        Assert.Same(first, GDPRConsent.instance);
        // The duplicate is gone by the time Create returns, with no frame stepped in between.
        Assert.False(second.Object.Exists());
        Assert.True(first.Object.SurvivesSceneLoad);
    }
}
