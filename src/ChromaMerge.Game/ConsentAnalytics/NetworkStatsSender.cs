using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>
/// Reports scores to the statistics forwarding service, one GET per report, through the consent-gated queue:
/// a report is its complete request address, built when it is submitted and sent at once or once consent and
/// the advertising identifier are there. Query values are percent-encoded. Requests run off the frame thread;
/// failures are logged and dropped, never retried.
/// </summary>
public sealed partial class NetworkStatsSender : GdprDependAnalyticsService<NetworkStatsSender, string>
{
    public const string LogName = "NetworkStats";
    public const string ProgressPath = "progress?game_id=";
    public const float RequestPollSeconds = 0.25f;

    /// <summary>Base address per server ("…/games/"); an empty one drops reports after logging them.</summary>
    public Dictionary<ServerType, string> _serverList = new() { [ServerType.newServer] = "" };

    public string _gaid = "";

    public bool _isGaidSet;

    public ServerType _server = ServerType.newServer;

    public bool _isCustomIdentifier;

    public string _identifierCustom = "";

    /// <summary>Whole-request limit of one report, connecting included.</summary>
    public float requestTimeoutSeconds = 20f;

    /// <summary>The games are the demo player's: nothing is reported, whatever the answers, and no install id is asked for.</summary>
    public bool isDemo;

    public const string DemoReportLine = "Analytics [" + LogName + "]: a demo game; nothing is reported.";

    /// <summary>The game identifier of reports: the custom one when set, else the application identifier.</summary>
    public string AppIdentifier
    {
        get => _isCustomIdentifier ? _identifierCustom : World.Services.App.ApplicationId;
        set
        {
            _identifierCustom = value ?? "";
            _isCustomIdentifier = _identifierCustom.Length > 0;
            Log(_isCustomIdentifier
                ? "Set custom identifier: " + _identifierCustom
                : "Set default identifier: " + World.Services.App.ApplicationId);
        }
    }

    public void SubmitScore(int score, bool isNewRecord) =>
        _SubmitEvent(Pair("score", Number(GetScoreMultiplied(score))) + NewRecord(isNewRecord));

    public void SubmitAmount(int amount, bool isNewRecord) =>
        _SubmitEvent(Pair("amount", Number(amount)) + NewRecord(isNewRecord));

    public void SubmitScoreAmount(int score, int amount, bool isNewRecord) =>
        _SubmitEvent(Pair("score", Number(GetScoreMultiplied(score))) + Pair("amount", Number(amount)) + NewRecord(isNewRecord));

    /// <summary>One pair per entry, in the map's order, then is_new_record.</summary>
    public void SubmitCustomStats(IEnumerable<KeyValuePair<string, string>> stats, bool isNewRecord)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var query = string.Concat(stats.Select(static s => Pair(s.Key, s.Value)));
        _SubmitEvent(query + NewRecord(isNewRecord));
    }

    protected override void OnCreate()
    {
        _name = LogName;
        base.OnCreate();
        _timeLastSend = -_cooldown;
    }

    /// <summary>
    /// With an answer that lets reports go, the install id is asked for (and made on first use); with a refusal the
    /// one the install had is dropped, so reports given later go under a new one.
    /// </summary>
    protected override void OnInitialization()
    {
        if (isDemo)
            return;
        if (_isConsentAllowed)
        {
            GetAdvertisingId();
            return;
        }

        _gaid = "";
        _isGaidSet = false;
        if (World.Services.AdvertisingId.Exists)
        {
            // Once the id is gone nothing links the install to what went under it: those reports go first.
            DeleteReportsBeforeDroppingTheId();
            World.Services.AdvertisingId.Forget();
            Log("Install id dropped");
        }
    }

    /// <summary><paramref name="address"/> as the log shows it: the install id cut to its first characters.</summary>
    public static string ForLog(string address) =>
        GaidInQuery().Replace(address, m => m.Groups[1].Value + StoredAdvertisingId.Redact(Uri.UnescapeDataString(m.Groups[2].Value)));

    [System.Text.RegularExpressions.GeneratedRegex("([?&]gaid=)([^&#]*)")]
    private static partial System.Text.RegularExpressions.Regex GaidInQuery();

    protected override bool CheckConditions() => _isGaidSet;

    protected override void SendEvent(string name, string parameters) => _Send(parameters);

    /// <summary>The address up to the game's own parameters, with the identifiers known now.</summary>
    private string BasePart() =>
        _serverList.GetValueOrDefault(_server, "") + ProgressPath + Escape(AppIdentifier) + "&gaid=" + Escape(_gaid);

    private void _SubmitEvent(string parameters)
    {
        if (isDemo)
        {
            World.Log.Info(DemoReportLine);
            return;
        }

        var server = _serverList.GetValueOrDefault(_server, "");
        var address = BasePart() + parameters;
        if (server.Length == 0)
        {
            World.Log.Info("Analytics [" + _name + "]: no statistics service is set; report dropped: " + ForLog(address));
            return;
        }

        LogEvent(address);
    }

    private void _Send(string statsStr)
    {
        World.Log.Info("RequestString = " + ForLog(statsStr));
        StartRoutine(SendRequest(statsStr));
    }

    private IEnumerator<Wait> SendRequest(string address)
    {
        Log("Send Request ");
        var request = World.Services.Http.Get(address, TimeSpan.FromSeconds(requestTimeoutSeconds), ForLog(address));
        Log("Send Request SENDED");
        // Polled on real time, not every frame: a server that takes its time must not keep the window drawing.
        while (!request.IsDone)
            yield return Wait.RealSeconds(RequestPollSeconds);
        if (!request.Succeeded)
            World.Log.Warning("= Request Error: " + Shorten(request.Error));
        else
            Log("= Request responce: " + Shorten(request.Text));
    }

    /// <summary>Asks for the advertising identifier; its answer comes a frame later, as a phone's does.</summary>
    private void GetAdvertisingId() => StartRoutine(AdvertisingIdRoutine());

    private IEnumerator<Wait> AdvertisingIdRoutine()
    {
        yield return Wait.NextFrame;
        // A refusal that came meanwhile has the last word.
        if (!_isConsentAllowed)
            yield break;
        _gaid = World.Services.AdvertisingId.Id ?? "";
        _isGaidSet = true;
        Log("Advertising id received");
    }

    private static string Pair(string key, string value) => "&" + Escape(key) + "=" + Escape(value);

    private static string NewRecord(bool isNewRecord) => Pair("is_new_record", isNewRecord ? "True" : "False");

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    // A server that answers with a page must not flood the log, nor write lines of its own into it.
    private static string Shorten(string? text) => Engine.Services.LogText.Clean(text, 500);
}
