using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// Asks the player to rate the game: straight to the store page, or first whether they like it — yes leads to
/// a request for five stars, no to the support address. Every dialog is a native popup; each call builds fresh
/// ones, and nothing records whether the player rated.
/// </summary>
public sealed class RateManager : Component
{
    public const string LikeMessage = "Do you like the game?";
    public const string RateUsTitle = "Great!";
    public const string RateUsMessage = "Please support us with five stars and a helpful review";
    public const string ContactTitle = "We're sad";
    public const string ContactMessagePrefix = "Please send us an email to: ";
    public const string DismissLine = "dismiss listener";
    public const string CloseLine = "action 1 action callback";

    public static RateManager? instance
    {
        get => WorldInstance<RateManager>.Current;
        set => WorldInstance<RateManager>.Current = value;
    }

    public bool askIfLikedBeforeRedirect;

    /// <summary>The game's store page; opened on every platform of this build.</summary>
    public string androidAppStoreUrl = string.Empty;

    /// <summary>Held for a phone build; not read.</summary>
    public string iOSAppStoreUrl = string.Empty;

    /// <summary>The support address of the contact-us dialog.</summary>
    public string email = string.Empty;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<RateManager>.Release(this);
    }

    /// <summary>The rate button's action.</summary>
    public void rateGame()
    {
        if (askIfLikedBeforeRedirect)
            ShowDoYouLikeGamePopup();
        else
            OpenUrl(androidAppStoreUrl);
    }

    public string GetCurrentPlatformStoreURL() => androidAppStoreUrl;

    public void ShowDoYouLikeGamePopup() =>
        new PopupDialog(World.Services.App.ProductName, LikeMessage)
            .AddAction("No", ShowContactUsPopup)
            .AddAction("Yes", ShowPleaseRateUsPopup)
            .SetDismissCallback(LogDismiss)
            .Show();

    public void ShowPleaseRateUsPopup() =>
        new PopupDialog(RateUsTitle, RateUsMessage)
            .AddAction("Ok", () => OpenUrl(androidAppStoreUrl))
            .SetDismissCallback(LogDismiss)
            .Show();

    public void ShowContactUsPopup() =>
        new PopupDialog(ContactTitle, ContactMessagePrefix + email)
            .AddAction("Ok", () => OpenUrl("mailto:" + email))
            .AddAction("Close", () => World.Log.Info(CloseLine))
            .SetDismissCallback(LogDismiss)
            .Show();

    private void LogDismiss() => World.Log.Info(DismissLine);

    private void OpenUrl(string url) => LinkOpener.Open(World, url);
}
