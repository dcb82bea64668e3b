/*
 * Holds a gesture's two points as number arrays, whose length is not enforced here.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class TutorialGestureJson
{
    public float[]? Start { get; init; }

    public float[]? End { get; init; }
}
