using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Sharing;

/// <summary>Gives the game scene's sharing its settings, once the screens exist.</summary>
public static class SharingSetup
{
    public static void Build(World world, SceneData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        // The scene's components are not awake yet while it is built, so the screen is looked up, not its manager.
        if (world.FindComponent<GameOverGUI>(includeInactive: true) is { } gameOver)
            gameOver.shareRedirectLink = data.Sharing.ShareRedirectLink;
    }
}
