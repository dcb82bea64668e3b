using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>The demo player's share at a game over: Share on the card, the dialog looked at and closed, then Play.</summary>
public sealed class BotShareTests : IDisposable
{
    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "chromamerge-bot-share-" + Guid.NewGuid().ToString("N"));

    public BotShareTests() => Directory.CreateDirectory(_pictures);

    public void Dispose() => Directory.Delete(_pictures, recursive: true);

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_sharing_player_opens_and_closes_the_dialog_at_each_game_over_it_plays_on_from(bool shares, int games)
    {
        var player = new DemoPlayer(DemoPlayerPacing.Fast) { GamesToPlay = games, QuitWhenFinished = true, SharesAtGameOver = shares };
        using var host = new Engine.Headless.HeadlessWorld();
        var world = new World(host.Services, player) { RethrowExceptions = true };
        player.Attach(world);
        ChromaMergeGame.Install(world, HeadlessGame.ShippedData);
        NativeShare.Of(world).PicturesFolder = _pictures;
        world.Scenes.LoadNow(GameScene.Name);
        var opened = 0;
        var wasOpen = false;

        for (var frame = 0; frame < 120_000 && !world.QuitRequested; frame++)
        {
            host.Clock.Advance(1f / 60f);
            world.RunFrame();
            var open = NativeShare.Of(world).Dialog is { } dialog && dialog.Exists() && dialog.Object.ActiveInHierarchy;
            if (open && !wasOpen)
                opened++;
            wasOpen = open;
        }

        Assert.True(world.QuitRequested);
        Assert.Equal(games, player.GamesPlayed);
        // The last game ends the run at its game over, before any share of it.
        var expected = shares ? games - 1 : 0;
        Assert.Equal(expected, opened);
        Assert.Equal(expected, player.Shares);
        Assert.False(wasOpen, "the dialog was left open");
        // Each next game began with a press on Play, not with the player giving up on a covered card.
        Assert.False(host.Log.Contains(DemoPlayer.DirectStartLine));
        if (shares)
        {
            Assert.StartsWith("https://", Clipboard.Of(world).GetText());
            Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(_pictures, "*.png").Length == expected, TimeSpan.FromSeconds(20)),
                $"pictures saved: {Directory.GetFiles(_pictures).Length}");
        }

        world.Shutdown();
    }
}
