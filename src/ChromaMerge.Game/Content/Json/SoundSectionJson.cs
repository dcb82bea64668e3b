/*
 * Holds volumes as read, with no range check; an absent one is null, not 0.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class SoundSectionJson
{
    public float? EffectsVolume { get; init; }

    public float? MusicVolume { get; init; }
}
