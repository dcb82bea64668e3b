/*
 * Exercises the rules by which a logged analytics event is held, sent or discarded. A test starts
 * a Probe in a world of its own, logs numbered events, may submit an answer through the
 * GDPRConsent component, and steps frames. Probe overrides the hooks of GdprDependAnalyticsService
 * to count initialisations and to record each send with its frame, so order and pace can be read
 * from Sent.
 */
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The consent-gated queue, through a small service of its own and the real consent component.</summary>
public sealed class AnalyticsQueueTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private readonly GDPRConsent _consent;

    public AnalyticsQueueTests()
    {
        SingletonScope.Enter(_host.World);
        NativeBridge.currentActivity = _host.World;
        _consent = _host.World.CreateObject("GDPRConsent").AddComponent<GDPRConsent>(c => c.publisherID = "pub-1234567890123456");
    }

    public void Dispose() => _host.Dispose();

    private Probe Start(bool ignoreConsent, bool ready = true)
    {
        var probe = _host.World.CreateObject("probe").AddComponent<Probe>(p =>
        {
            p.isIgnoreConsent = ignoreConsent;
            p.Ready = ready;
        });
        // One frame runs before the probe is returned, so a service that ignores consent has
        // already initialised by then.
        _host.Step();
        return probe;
    }

    private List<int> SentValues(Probe probe) => [.. probe.Sent.Select(s => s.Value)];

    [Fact]
    public void Ignoring_consent_the_service_gets_ready_in_its_first_frame_and_sends_once_its_conditions_hold()
    {
        var probe = Start(ignoreConsent: true, ready: false);
        // Initialisation does not wait for CheckConditions, which is still false here; only
        // sending does.
        Assert.Equal(1, probe.Initializations);

        probe.LogEvent("a", 1);
        _host.Step(3);
        Assert.Empty(probe.Sent);
        probe.Ready = true;
        _host.Step();

        Assert.Equal([1], SentValues(probe));
    }

    [Fact]
    public void Events_logged_before_consent_go_in_order_one_per_frame_once_it_is_given()
    {
        var probe = Start(ignoreConsent: false);
        probe.LogEvent("a", 1);
        probe.LogEvent("b", 2);
        probe.LogEvent("c", 3);
        _host.Step(5);
        Assert.Empty(probe.Sent);
        Assert.Equal(0, probe.Initializations);

        _consent.submitUserConsentAnalytics("true");
        // Three events at one per frame fit in four frames.
        _host.Step(4);

        Assert.Equal([1, 2, 3], SentValues(probe));
        var frames = probe.Sent.Select(s => s.Frame).ToList();
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        Assert.Equal(1, probe.Initializations);
        Assert.Equal(["a", "b", "c"], probe.Sent.Select(s => s.Name));
    }

    [Fact]
    public void An_event_logged_while_the_queue_drains_goes_at_once_ahead_of_the_rest()
    {
        var probe = Start(ignoreConsent: false);
        probe.LogEvent(1);
        probe.LogEvent(2);
        probe.LogEvent(3);
        _consent.submitUserConsentAnalytics("true");
        // Stops as soon as the first event is out, which leaves 2 and 3 queued when 4 is logged.
        Assert.True(_host.RunUntil(() => probe.Sent.Count == 1, 5));

        probe.LogEvent(4);
        _host.Step(3);

        Assert.Equal([1, 4, 2, 3], SentValues(probe));
    }

    [Fact]
    public void A_refusal_discards_what_waited_and_everything_logged_after_it()
    {
        var probe = Start(ignoreConsent: false);
        probe.LogEvent(1);
        probe.LogEvent(2);

        _consent.submitUserConsentAnalytics("false");
        _host.Step(3);
        probe.LogEvent(3);
        _host.Step(3);

        Assert.Empty(probe.Sent);
        Assert.Empty(probe.queue);
        Assert.False(probe._isQueueChecking);
        // The count rises on a refusal as well, since either answer triggers initialisation.
        Assert.Equal(1, probe.Initializations);
    }

    [Fact]
    public void Without_an_answer_events_wait_and_are_never_sent()
    {
        var probe = Start(ignoreConsent: false);
        probe.LogEvent(1);
        probe.LogEvent(2);

        _host.Step(600);

        Assert.Empty(probe.Sent);
        Assert.Equal(2, probe.queue.Count);
        // With no answer the check keeps running, so the events stay queued instead of being
        // dropped.
        Assert.True(probe._isQueueChecking);
    }

    [Fact]
    public void Consent_taken_back_while_the_queue_drains_keeps_the_rest_from_going()
    {
        var probe = Start(ignoreConsent: false);
        probe.LogEvent(1);
        probe.LogEvent(2);
        probe.LogEvent(3);
        _consent.submitUserConsentAnalytics("true");
        Assert.True(_host.RunUntil(() => probe.Sent.Count == 1, 5));

        _consent.submitUserConsentAnalytics("false");
        _host.Step(4);

        Assert.Equal([1], SentValues(probe));
        Assert.Empty(probe.queue);
        // One initialisation per submitted answer: first the consent, then its withdrawal.
        Assert.Equal(2, probe.Initializations);
    }

    [Fact]
    public void A_send_that_throws_is_logged_and_the_queue_goes_on()
    {
        var probe = Start(ignoreConsent: false);
        probe.ThrowOn = 2;
        probe.LogEvent(1);
        probe.LogEvent(2);
        probe.LogEvent(3);
        _consent.submitUserConsentAnalytics("true");
        _host.Step(5);

        // The failed event is dropped, not retried: 2 is missing and 3 still goes out.
        Assert.Equal([1, 3], SentValues(probe));
        Assert.False(probe._isQueueChecking);
        Assert.True(_host.Log.Contains("Analytics [probe]: sending '' failed"));
    }

    [Fact]
    public void A_destroyed_service_stops_listening_for_answers()
    {
        var probe = Start(ignoreConsent: false);
        _host.World.Destroy(probe.Object);

        _consent.submitUserConsentAnalytics("true");

        // No frame is stepped after Destroy, so the listener has to be gone as soon as it returns.
        Assert.Equal(0, probe.Initializations);
    }

    private sealed class Probe : GdprDependAnalyticsService<Probe, int>
    {
        /// <summary>
        /// Lets a test hold back sending until it sets this; Start makes it true by default.
        /// </summary>
        public bool Ready;
        /// <summary>
        /// Null equals no int, so unless a test sets this, nothing throws.
        /// </summary>
        public int? ThrowOn;

        public int Initializations { get; private set; }

        /// <summary>
        /// Filled after the throw check in SendEvent, so a failed send leaves no entry.
        /// </summary>
        public List<(long Frame, string Name, int Value)> Sent { get; } = [];

        protected override void OnCreate()
        {
            // This name appears in brackets in the service's log lines, as in 'Analytics [probe]'.
            _name = "probe";
            base.OnCreate();
        }

        protected override void OnInitialization() => Initializations++;

        protected override bool CheckConditions() => Ready;

        protected override void SendEvent(string name, int parameters)
        {
            if (parameters == ThrowOn)
                throw new InvalidOperationException("send failed");
            Sent.Add((Time.FrameCount, name, parameters));
        }
    }
}
