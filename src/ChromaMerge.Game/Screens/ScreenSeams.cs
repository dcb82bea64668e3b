using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Where the screens reach subsystems that live elsewhere: full-screen ads and the interactive tutorial. Each answer here is what the game does while that subsystem is absent: nothing shows,
/// nothing waits, nothing blocks.
/// </summary>
internal static class ScreenSeams
{
    /// <summary>Whether an ads manager takes part in this world; without one no launch waits for an advertisement.</summary>
    public static bool HasAdsManager(World world) => false;

    /// <summary>The ads manager's default interstitial is loaded and can show at once.</summary>
    public static bool IsInterstitialLoaded(World world) => false;

    /// <summary>Asks the ads manager for an interstitial; <paramref name="closedLine"/> is logged when it closes.</summary>
    public static void ShowInterstitial(World world, string closedLine)
    {
    }

    /// <summary>The interactive tutorial is running; buttons that would end the match it plays stay still.</summary>
    public static bool IsInteractiveTutorialRunning(World world) => false;
}
