using System.Globalization;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game.Util;

namespace AdNetworks;

/// <summary>
/// The app's one ad timing store: when the app was first launched, when an ad was last watched and from
/// when the next may show, kept in the preference store as UTC date-time texts.
/// </summary>
public sealed class AdsIntervals
{
    public const string FirstLaunchDateKey = "FIRST_LAUNCH_DATE";
    public const string LastShowAdsDateKey = "LAST_SHOW_ADS_DATE";
    public const string NextShowAdsDateKey = "NEXT_SHOW_ADS_DATE";

    private static AdsIntervals? _instance
    {
        get => WorldInstance<AdsIntervals>.Current;
        set => WorldInstance<AdsIntervals>.Current = value;
    }

    private readonly PreferenceStore _preferences;
    private readonly IUtcClock _utc;
    private readonly ILog _log;
    private DateTime _initTime;

    public AdsIntervals(PreferenceStore preferences, IUtcClock utc, ILog log)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _utc = utc ?? throw new ArgumentNullException(nameof(utc));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public static AdsIntervals? instance => _instance;

    /// <summary>Where the interval checks write their lines.</summary>
    internal ILog Log => _log;

    public DateTime firstLauncDate
    {
        get => _preferences.HasKey(FirstLaunchDateKey) ? ReadDate(FirstLaunchDateKey) : Now;
        set => WriteDate(FirstLaunchDateKey, value);
    }

    public DateTime lastTimeShow
    {
        get
        {
            if (!_preferences.HasKey(LastShowAdsDateKey))
                WriteDate(LastShowAdsDateKey, firstLauncDate);
            return ReadDate(LastShowAdsDateKey);
        }
        set => WriteDate(LastShowAdsDateKey, value);
    }

    public DateTime nextTimeShow
    {
        get
        {
            if (!_preferences.HasKey(NextShowAdsDateKey))
                WriteDate(NextShowAdsDateKey, Now);
            return ReadDate(NextShowAdsDateKey);
        }
        set => WriteDate(NextShowAdsDateKey, value);
    }

    public bool isCanShowAds => Now >= nextTimeShow;

    public double secondsAfterLastAds => (Now - lastTimeShow).TotalSeconds;

    public double secondsAfterFirstLaunch => (Now - firstLauncDate).TotalSeconds;

    public double secondsAfterInit => (Now - _initTime).TotalSeconds;

    public DateTime _initializationTime => _initTime;

    private DateTime Now => DateTime.SpecifyKind(_utc.UtcNow, DateTimeKind.Unspecified);

    /// <summary>Registers this store; a cooldown never outlives a run, so only the start delay holds the first ad.</summary>
    public void Initialize()
    {
        _initTime = Now;
        _instance = this;
        if (!_preferences.HasKey(FirstLaunchDateKey))
            WriteDate(FirstLaunchDateKey, Now);
        WriteDate(NextShowAdsDateKey, Now);
    }

    public void Dispose()
    {
        WorldInstance<AdsIntervals>.Release(this);
    }

    public void OnAdsWatch(float secondsCooldown)
    {
        _log.Debug("#ADS: Add cooldown " + secondsCooldown.ToString(CultureInfo.InvariantCulture));
        var now = Now;
        // All units share the one date: a short cooldown (a rewarded video's) must not cut a longer one short.
        var next = now.AddSeconds(secondsCooldown);
        if (nextTimeShow > next)
            next = nextTimeShow;
        WriteDate(NextShowAdsDateKey, next);
        WriteDate(LastShowAdsDateKey, now);
    }

    /// <summary>
    /// The round-trip form, whatever the system's language, so a change of language cannot move a cooldown; texts
    /// written in another form read with the current culture's lenient parse, and an unreadable one as the
    /// earliest date-time.
    /// </summary>
    public static string FormatDate(DateTime value) =>
        DateTime.SpecifyKind(value, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture);

    public static DateTime ParseDate(string text)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
            return DateTime.SpecifyKind(exact, DateTimeKind.Unspecified);
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var lenient))
            return DateTime.SpecifyKind(lenient, DateTimeKind.Unspecified);
        return DateTime.MinValue;
    }

    private DateTime ReadDate(string key) => ParseDate(_preferences.GetString(key, ""));

    private void WriteDate(string key, DateTime value) => _preferences.SetString(key, FormatDate(value));
}
