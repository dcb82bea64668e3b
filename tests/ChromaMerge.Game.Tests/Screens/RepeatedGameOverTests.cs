using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Ads;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class RepeatedGameOverTests
{
    private const int Rounds = 100;

    /// <summary>Menu, Play, a game to its end, the game-over screen with its picture, Play: back to the menu.</summary>
    private static void PlayOneRound(HeadlessGame game)
    {
        Click(game, Menu, ScreensBuilder.PlayButtonName);
        // A round ends its game at once, and declines the continue offer.
        EndGameAndDecline(game);
        Assert.True(game.Host.RunUntil(() => ScreensKit.GameOver.ActiveSelf, 20));
        Assert.True(game.Host.RunUntil(() => Gui.gameOverGUI!.screenshotPreviewImage!.Enabled, 20));
        // The game over may bring an interstitial once the card has stood (the interval rules decide): the player closes it first.
        game.Step((int)(VeltraGameManager.CardSecondsBeforeAdBreak * 60) + 5);
        AdsKit.CloseAnyAd(game);
        Click(game, ScreensKit.GameOver, ScreensBuilder.PlayButtonName);
        // Long enough for every effect of the round to have ended and its source to be gone.
        game.Step(150);
    }

    [Fact]
    public void A_hundred_game_overs_leave_the_live_textures_and_scene_objects_where_the_first_left_them()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        AdsKit.Settle(game);
        PlayOneRound(game);
        var textures = TextureRegistry.Of(game.World).LiveCount;
        var objects = game.World.ObjectCount;

        for (var i = 1; i < Rounds; i++)
            PlayOneRound(game);

        Assert.Equal(textures, TextureRegistry.Of(game.World).LiveCount);
        Assert.Equal(objects, game.World.ObjectCount);
    }
}
