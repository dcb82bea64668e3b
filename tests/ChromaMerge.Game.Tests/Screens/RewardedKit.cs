using AdNetworks;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Tests.Ads;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>The house rewarded video in a game: waited for, then watched to its end or closed early as a player does.</summary>
internal static class RewardedKit
{
    /// <summary>Steps until the rewarded video covers the window and returns its view.</summary>
    public static HouseAdView Showing(HeadlessGame game)
    {
        var sdk = AdsKit.Sdk(game.World);
        if (!game.Host.RunUntil(() => sdk.ShowingView is { Kind: HouseAdKind.Rewarded }, AdsKit.MaxFrames))
            throw new InvalidOperationException("No rewarded video came up.");
        return sdk.ShowingView!;
    }

    /// <summary>Watches the showing video to its end, closes it and lets the reward reach the game.</summary>
    public static void WatchToTheEnd(HeadlessGame game)
    {
        var view = Showing(game);
        if (!game.Host.RunUntil(() => view.Rewarded && view.CanClose, AdsKit.MaxFrames * 3))
            throw new InvalidOperationException("The rewarded video did not reach its end.");
        view.Close();
        if (!game.Host.RunUntil(() => AdsKit.Sdk(game.World).ShowingView is null && AllInOneMainThreadDispatcher.PendingCount == 0, AdsKit.MaxFrames))
            throw new InvalidOperationException("The rewarded video did not close.");
    }

    /// <summary>Closes the showing video before its end.</summary>
    public static void CloseEarly(HeadlessGame game)
    {
        var view = Showing(game);
        game.Step(30);
        if (!view.CanClose)
            throw new InvalidOperationException("The rewarded video cannot be closed early.");
        view.Close();
        game.Step(3);
    }

    public static bool IsShowing(HeadlessGame game) => AdsKit.Sdk(game.World).ShowingView is not null;

    /// <summary>The message box on screen, if any.</summary>
    public static string? MessageShown => PopupHost.instance?.Current?.Message;
}
