using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Sharing;

/// <summary>The game scene's sharing and rating: the share link of the game-over screen and the rate manager.</summary>
public static class SharingSetup
{
    public const string RateManagerName = "RateManager";

    public static void Build(World world, SceneData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        // The scene's components are not awake yet while it is built, so the screen is looked up, not its manager.
        if (world.FindComponent<GameOverGUI>(includeInactive: true) is { } gameOver)
            gameOver.shareRedirectLink = data.Sharing.ShareRedirectLink;
        var rating = data.Rating;
        world.CreateObject(RateManagerName).AddComponent<RateManager>(r =>
        {
            r.askIfLikedBeforeRedirect = rating.AskIfLikedBeforeRedirect;
            r.androidAppStoreUrl = rating.AndroidAppStoreUrl;
            r.iOSAppStoreUrl = rating.IosAppStoreUrl;
            r.email = rating.Email;
        });
    }
}
