using System.Globalization;
using ChromaMerge.Engine.Services;

namespace AdNetworks;

/// <summary>
/// A unit's interval rules: the base rule, and rules that take over once enough minutes have passed since the
/// first launch (listed by increasing minutes).
/// </summary>
public sealed class IntervalsSettings
{
    /// <summary>A rule that applies from <see cref="afterMinutes"/> minutes after the first launch.</summary>
    public record struct IntervalsSettingRule(float afterMinutes, IntervalsSetting setting);

    public IntervalsSetting intervals;

    public IntervalsSettingRule[] intervalsCustom = [];

    public CallerContainer? c;

    public AdsIntervals? adsTime => c?.caller?.adsTime;

    public void Init(CallerContainer caller) => c = new CallerContainer(caller.caller);

    /// <summary>
    /// The last rule whose threshold has passed, walking in order and stopping at the first one not reached
    /// (the rules are not sorted); the base rule when none has.
    /// </summary>
    public IntervalsSetting GetCurrentRule()
    {
        var seconds = AdsIntervals.instance?.secondsAfterFirstLaunch ?? 0.0;
        var passed = -1;
        var rules = intervalsCustom ?? [];
        for (var i = 0; i < rules.Length; i++)
        {
            var threshold = rules[i].afterMinutes * 60f;
            if (threshold > seconds)
                break;
            passed = i;
        }

        return passed >= 0 ? rules[passed].setting : intervals;
    }

    /// <summary>The start delay has passed and no cooldown holds; the check is always logged.</summary>
    public bool isAdsAllowed
    {
        get
        {
            var delay = GetCurrentRule().delayOnStart;
            var time = AdsIntervals.instance;
            var canShow = time?.isCanShowAds ?? true;
            var afterInit = time?.secondsAfterInit ?? 0.0;
            Log("#ADS: cooldown check = " + (canShow ? "True" : "False") + " Aft init: "
                + afterInit.ToString(CultureInfo.InvariantCulture) + " InitDelay: " + delay.ToString(CultureInfo.InvariantCulture));
            return canShow && afterInit >= delay;
        }
    }

    public void AddCooldown() => adsTime?.OnAdsWatch(GetCurrentRule().delayBetweenAds);

    private void Log(string line)
    {
        var log = AdsIntervals.instance?.Log ?? c?.caller?.World.Log;
        log?.Debug(line);
    }
}
