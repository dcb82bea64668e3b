/*
 * Holds the lesson's lists as read; lists and entries may be null, and order matters because the
 * lesson picks steps by index.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class TutorialSectionJson
{
    public int? HandVelocity { get; init; }

    public TutorialShapeJson?[]? Shapes { get; init; }

    public TutorialStepJson?[]? DragSteps { get; init; }

    public TutorialMessageJson?[]? Messages { get; init; }

    public TutorialGestureJson?[]? HandMovements { get; init; }
}
