using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Where the screens and the launch reach subsystems that live elsewhere: full-screen ads and the interactive
/// tutorial. While one is absent, nothing shows, nothing waits and nothing blocks.
/// </summary>
internal static class ScreenSeams
{
    /// <summary>The ads manager's default interstitial unit is set and loaded.</summary>
    public static bool IsInterstitialLoaded(World world) =>
        AdNetworksManager.instance is { } ads && ads.interstitial is { } unit && unit.IsLoaded();

    /// <summary>Asks the ads manager for an interstitial; <paramref name="closedLine"/> is logged when it closes.</summary>
    public static void ShowInterstitial(World world, string closedLine)
    {
        if (AdNetworksManager.instance is { } ads)
            ads.ShowInterstitial(() => world.Log.Info(closedLine));
    }

    /// <summary>The interactive tutorial is running (its manager says so); buttons that would end the match it plays stay still.</summary>
    public static bool IsInteractiveTutorialRunning(World world) => TutorialManager.IsRunning;
}
