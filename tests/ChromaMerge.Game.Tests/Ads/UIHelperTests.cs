/*
 * Checks that the window that cannot be dismissed takes presses across the whole screen and shows
 * its message.
 */
using System.Numerics;
using AdNetworks;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class UIHelperTests
{
    [Fact]
    public void The_unhideable_window_covers_the_whole_screen_over_the_game_and_shows_its_message()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);

        var window = UIHelper.ShowUnhideableWindow(game.World, "Please update the game");
        game.Step();

        var events = UiEventSystem.EnsureFor(game.World);
        // Two opposite corners, 2 px inside, and the centre of a 540 by 960 screen. A press that
        // hits nothing gives null, which fails the assertion too.
        foreach (var at in new[] { new Vector2(2f, 2f), new Vector2(270f, 480f), new Vector2(538f, 958f) })
            Assert.True(events.Raycast(at)?.Transform.IsChildOf(window.Transform), $"a press at {at} gets past the window");
        Assert.Equal("Please update the game", window.GetComponentInChildren<Text>()!.Value);
        // Repeated calls must return one shared sprite for the world.
        Assert.Same(UIHelper.spriteZero(game.World), UIHelper.spriteZero(game.World));
    }
}
