/*
 * Runs the game scene unanswered for 600 frames, checks that the ad SDK has been neither
 * initialised nor told of any consent, then answers and waits for the ads to settle. Either answer
 * starts them; it only changes the consent value handed on and logged.
 */
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Tests.Ads;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The ads of the game scene wait for the ads answer and start with it.</summary>
public sealed class AdsConsentTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_is_loaded_before_the_ads_answer_and_the_ads_start_with_it(bool answer)
    {
        using var game = new HeadlessGame();
        game.Step(600);

        Assert.False(game.Host.Log.Contains("### ADS: INIT"));
        Assert.False(AdNetworksManager.instance!.IsInitialized);
        Assert.Null(AdsKit.Sdk(game.World).HasUserConsent);
        Assert.Null(AdNetworksManager.instance.adUnitsCurrent);

        // Analytics is refused in both cases, so only the ads answer varies.
        Answer(game, ads: answer, analytics: false);
        Assert.True(game.Host.RunUntil(() => AdsKit.IsSettled(game.World), AdsKit.MaxFrames));

        Assert.Equal(answer, AdsKit.Sdk(game.World).HasUserConsent);
        Assert.True(game.Host.Log.Contains("### ADS: INIT   house-banner-play  " + (answer ? "True" : "False")));
    }
}
