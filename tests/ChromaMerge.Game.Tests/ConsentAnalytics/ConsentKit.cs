using System.Diagnostics;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>Consent answers and statistics service set-ups for the game's tests.</summary>
internal static class ConsentKit
{
    /// <summary>How long a test waits for loopback traffic before it calls it missing.</summary>
    public static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    public static GDPRConsent Consent => GDPRConsent.instance ?? throw new InvalidOperationException("No consent component.");

    public static NetworkStatsSender Stats => NetworkStatsSender.instance ?? throw new InvalidOperationException("No statistics sender.");

    /// <summary>The shipped scene data with the statistics service at <paramref name="root"/>.</summary>
    public static SceneData WithStatistics(string root) =>
        HeadlessGame.ShippedData with { ConsentAnalytics = HeadlessGame.ShippedData.ConsentAnalytics.WithStatisticsService(root, "test") };

    /// <summary>Answers as the plug-in does: two messages to the consent component's object.</summary>
    public static void Answer(HeadlessGame game, bool ads, bool analytics)
    {
        Assert.True(game.World.SendMessage(Consent.Object.Name, "submitUserConsentAds", ads ? "true" : "false"));
        Assert.True(game.World.SendMessage(Consent.Object.Name, "submitUserConsentAnalytics", analytics ? "true" : "false"));
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, giving the loopback traffic real time between them;
    /// false if it did not within <see cref="Generous"/>.
    /// </summary>
    public static bool StepUntil(HeadlessGame game, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Generous)
                return false;
            game.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public static int Lines(HeadlessGame game, string text) =>
        game.Host.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}
