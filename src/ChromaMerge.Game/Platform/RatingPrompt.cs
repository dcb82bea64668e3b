using System.Globalization;
using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The rating package of the desktop: it counts launches and, when asked, shows its own prompt if its rule
/// allows: enough launches, enough days since the first, not rated, not declined, not within the days after a
/// "Later", and at most once per launch. Its state is its own, kept in the preference store under its prefix.
/// One per world (a world is a launch), found with <see cref="Of"/>.
/// </summary>
public sealed class RatingPrompt
{
    public const string KeyPrefix = "ratingPrompt_";
    public const string LaunchCountKey = KeyPrefix + "launchCount";
    public const string FirstLaunchKey = KeyPrefix + "firstLaunch";
    public const string RemindAfterKey = KeyPrefix + "remindAfter";
    public const string RatedKey = KeyPrefix + "rated";
    public const string DeclinedKey = KeyPrefix + "declined";

    public const string RateTitle = "Rate now";
    public const string LaterTitle = "Later";
    public const string DeclineTitle = "No, thanks";
    public const string Message = "If you enjoy playing, would you take a moment to rate it? It helps a lot. Thank you!";


    private readonly World _world;
    private bool _launchRecorded;

    private RatingPrompt(World world)
    {
        _world = world;
    }

    /// <summary>The store page "Rate now" opens.</summary>
    public string StoreUrl { get; private set; } = string.Empty;

    public int MinLaunches { get; private set; } = 1;

    public TimeSpan MinAge { get; private set; }

    public TimeSpan RemindAfter { get; private set; }

    /// <summary>Whether the prompt has shown in this launch; it never shows twice.</summary>
    public bool ShownThisLaunch { get; private set; }

    public int LaunchCount => Preferences.GetInt(LaunchCountKey, 0);

    private PreferenceStore Preferences => _world.Services.Preferences;

    private DateTime Now => _world.Services.Utc.UtcNow;

    public static RatingPrompt Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static w => new RatingPrompt(w));
    }

    /// <summary>Takes the rule and the store page from the scene data and counts this launch (once per world).</summary>
    public void Start(RatingSection settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        StoreUrl = settings.AndroidAppStoreUrl;
        MinLaunches = settings.PromptMinLaunches;
        MinAge = TimeSpan.FromDays(settings.PromptMinDays);
        RemindAfter = TimeSpan.FromDays(settings.PromptRemindDays);
        if (_launchRecorded)
            return;
        _launchRecorded = true;
        if (ReadDate(FirstLaunchKey) is null)
            WriteDate(FirstLaunchKey, Now);
        Preferences.SetInt(LaunchCountKey, LaunchCount == int.MaxValue ? int.MaxValue : LaunchCount + 1);
    }

    /// <summary>Whether the rule lets the prompt show now.</summary>
    public bool IsDue()
    {
        if (ShownThisLaunch || Preferences.GetInt(RatedKey, 0) != 0 || Preferences.GetInt(DeclinedKey, 0) != 0)
            return false;
        if (LaunchCount < MinLaunches)
            return false;
        var now = Now;
        var first = ReadDate(FirstLaunchKey) ?? now;
        if (now - first < MinAge)
            return false;
        return ReadDate(RemindAfterKey) is not { } remind || now >= remind;
    }

    /// <summary>Shows the prompt if the rule allows; true when it did.</summary>
    public bool RequestPrompt()
    {
        if (!IsDue())
            return false;
        var shown = new PopupDialog($"Enjoying {_world.Services.App.ProductName}?", Message)
            .AddAction(DeclineTitle, Decline)
            .AddAction(LaterTitle, Later)
            .AddAction(RateTitle, Rate, isDefault: true)
            .SetDismissCallback(Later)
            .Show();
        ShownThisLaunch = shown;
        return shown;
    }

    private void Rate()
    {
        Preferences.SetInt(RatedKey, 1);
        if (StoreUrl.Length > 0)
            LinkOpener.Open(_world, StoreUrl);
    }

    private void Later() => WriteDate(RemindAfterKey, Now + RemindAfter);

    private void Decline() => Preferences.SetInt(DeclinedKey, 1);

    /// <summary>A stored date, or null when there is none or it does not read as one.</summary>
    private DateTime? ReadDate(string key)
    {
        var text = Preferences.GetString(key, string.Empty);
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date) && date.Kind == DateTimeKind.Utc
            ? date
            : null;
    }

    private void WriteDate(string key, DateTime utc) =>
        Preferences.SetString(key, utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
}
