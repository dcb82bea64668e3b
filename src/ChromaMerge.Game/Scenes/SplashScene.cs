using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Scenes;

/// <summary>The scene the app opens on: the splash screen, which loads <see cref="GameScene"/> behind it.</summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static void Build(World world, SceneData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ScreensBuilder.BuildSplash(world, data.Splash, GameScene.Name);
    }
}
