/*
 * Starts the whole headless game at the menu, settles the ads, presses Play and then brings a
 * popup or the continue offer over the running game. What lies over what is read from a UiDrawList
 * collected from the world, in which a later item is drawn over an earlier one, and is checked
 * with a simulated press or a hit test. AdsKit.Settle has to come before the click on Play,
 * because it answers the consent the ads wait for and lets the units load.
 */
using System.Numerics;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Tests.Ads;

/// <summary>A popup that dims the game dims the banner with it: drawn over the strip, and the press lands on the popup.</summary>
public sealed class BannerCoverTests
{
    private static SceneData OpenRules => HeadlessGame.ShippedData with { Ads = AdsWorld.NoIntervals(HeadlessGame.ShippedData.Ads) };

    [Theory]
    [InlineData("no more moves")]
    [InlineData("how to play")]
    public void A_dimming_popup_over_play_covers_the_banner_and_takes_the_press_made_on_it(string popup)
    {
        // firstPlay is true just for the how-to-play case, where the click on Play alone has to
        // bring up the tutorial popup; the other case opens its popup through GameOver.
        using var game = new HeadlessGame(OpenRules, playAtLaunch: false, firstPlay: popup == "how to play");
        AdsKit.Settle(game);
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), AdsKit.MaxFrames));
        var hud = InGameGUI.instance!;
        if (popup == "no more moves")
        {
            game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
            // Past the overlay's fade-in, while the words still cross the board.
            game.Step((int)(game.Data.Screens.NoMoreMovesFadeInDuration * 60f) + 5);
            Assert.True(hud.noMoreMovesPopup!.Object.ActiveInHierarchy);
        }
        else
        {
            Assert.True(hud.tutorialPopup!.Object.ActiveInHierarchy);
        }

        Assert.True(AdsKit.ShowsBanner(game.World), "the banner stays up under the popup");
        var strip = AdsKit.Sdk(game.World).BannerView(AdsKit.PlayBannerId)!.Strip!;
        var corners = new Vector2[4];
        strip.GetScreenCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the middle of the strip, which
        // serves as both the probe for covering images and the press point.
        var centre = (corners[0] + corners[2]) / 2f;
        var list = new UiDrawList();
        list.Collect(game.World);
        var items = list.Items.ToArray();
        var stripAt = Array.FindIndex(items, i => ReferenceEquals(i.Graphic.Object, strip.Object));
        // A missing strip gives -1, and Skip(stripAt + 1) would then skip nothing and count images
        // under no banner at all as covers.
        Assert.True(stripAt >= 0, "the banner is drawn");
        // The strip's own children are left out, since they are drawn after it without covering
        // it, and images fainter than 0.3 alpha do not count as dimming.
        var covers = items.Skip(stripAt + 1)
            .Where(i => i.Graphic is Image && i.Color.A >= 0.3f && i.Contains(centre) && !i.Graphic.Object.Transform.IsChildOf(strip.Transform))
            .ToList();
        Assert.True(covers.Count > 0, $"nothing dims the banner during the {popup} popup");
        Assert.All(covers, c => Assert.True(c.Graphic.Object.Transform.IsChildOf(hud.Transform), $"{c.Graphic.Object.Name} is not the popup's"));

        var clicks = 0;
        AdsKit.Sdk(game.World).OnBannerClicked += _ => clicks++;
        game.Host.Press(centre);
        game.Step();
        game.Host.Release(centre);
        game.Step(3);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_continue_offer_still_comes_over_the_dimmed_board_and_the_banner()
    {
        using var game = new HeadlessGame(OpenRules, playAtLaunch: false);
        AdsKit.Settle(game);
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        var offer = ScreensKit.Gui.oneMoreChanceGUI!.Object;
        Assert.True(game.Host.RunUntil(() => offer.ActiveSelf, 600));

        var decline = ScreensKit.ButtonOn(offer, ScreensBuilder.NoThanksButtonName);
        var list = new UiDrawList();
        list.Collect(game.World);
        var hit = list.HitTest(decline.GetComponent<RectTransform>()!.GetScreenPosition());
        // The topmost item may be a label inside the button, so the hit is checked by ancestry and
        // not by identity.
        Assert.True(list[hit].Graphic.Object.Transform.IsChildOf(decline.Transform), "the offer's button is on top");
        var card = list.Items.ToArray().Select(i => i.Graphic.Object).ToList();
        var noMoreMoves = InGameGUI.instance!.noMoreMovesPopup!.Object;
        // The last item of the no-more-moves popup must come before the first item of the offer; a
        // popup no longer drawn gives -1 and passes too.
        Assert.True(card.FindLastIndex(o => o.Transform.IsChildOf(noMoreMoves.Transform)) < card.FindIndex(o => o.Transform.IsChildOf(offer.Transform)));
        Assert.False(TutorialManager.IsRunning);
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
    }
}
