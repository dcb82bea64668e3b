/*
 * Holds splash settings as read; the nullable flag keeps an absent key apart from false.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class SplashSectionJson
{
    public float? MinLoadDuration { get; init; }

    public float? SplashScreenTimeout { get; init; }

    public bool? DestroyOnSceneLoaded { get; init; }
}
