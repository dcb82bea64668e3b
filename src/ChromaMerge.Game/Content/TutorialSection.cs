namespace ChromaMerge.Game.Content;

/// <summary>The interactive tutorial's lesson: its shapes, placement steps, messages and hand gestures.</summary>
/// <param name="HandVelocity">Whole seconds one glide of the hand takes.</param>
/// <param name="Shapes">One shape per spawn point, in spawn-point order.</param>
/// <param name="DragSteps">The placement steps; the lesson uses steps 0, 1 and 3.</param>
/// <param name="Messages">The messages; the lesson uses all but message 4.</param>
/// <param name="HandMovements">The hand's gestures in world units; the lesson uses gestures 0, 1 and 4.</param>
public sealed record TutorialSection(
    int HandVelocity,
    IReadOnlyList<TutorialShapeDefinition> Shapes,
    IReadOnlyList<TutorialStepDefinition> DragSteps,
    IReadOnlyList<TutorialMessageDefinition> Messages,
    IReadOnlyList<TutorialGesture> HandMovements)
{
    /// <summary>The lesson shows messages 0 to 7, steps up to 3 and gestures up to 4.</summary>
    public const int MinMessages = 8;
    public const int MinDragSteps = 4;
    public const int MinHandMovements = 5;
}
