using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// The game-over screen's share action: a link that carries the score, sent through the messenger app when one
/// is installed and through the share sheet otherwise. On the desktop the share sheet also shows and saves the
/// designed score card, so the player has a picture to post with the link.
/// </summary>
public static class ScoreShare
{
    public const string MessengerPackageName = "com.facebook.orca";
    public const string MessengerUrlScheme = "fb-messenger://";
    public const string MessengerShareUrl = "fb-messenger://share/?link=";
    public const string LinkScheme = "https://";

    /// <summary>The link without a scheme: the redirect setting followed by the score in decimal.</summary>
    public static string Link(string shareRedirectLink, int score)
    {
        ArgumentNullException.ThrowIfNull(shareRedirectLink);
        return shareRedirectLink + score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text the share sheet gets (and the clipboard holds): "https://" and the link.</summary>
    public static string ShareText(string shareRedirectLink, int score) => LinkScheme + Link(shareRedirectLink, score);

    public static void Share(World world, string shareRedirectLink, int score)
    {
        ArgumentNullException.ThrowIfNull(world);
        var link = Link(shareRedirectLink, score);
        if (AppInstallChecker.AppInstalled(MessengerPackageName, MessengerUrlScheme))
        {
            world.Services.Urls.Open(MessengerShareUrl + link);
            return;
        }

        ShareWithCard(world, LinkScheme + link);
    }

    /// <summary>Hands <paramref name="text"/> and the designed score card to the share sheet; the sheet keeps a copy of the card.</summary>
    public static void ShareWithCard(World world, string text)
    {
        ArgumentNullException.ThrowIfNull(world);
        var screenshots = ScreenshotShareManager.instance;
        var card = screenshots.Exists() ? screenshots.NewScoreCard() : null;
        try
        {
            NativeShare.Of(world).ShareTexture(card, text);
        }
        finally
        {
            card?.Release();
        }
    }
}
