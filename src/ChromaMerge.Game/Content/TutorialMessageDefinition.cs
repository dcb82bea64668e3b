namespace ChromaMerge.Game.Content;

/// <summary>A message of the lesson: a small title over the text; a tap-to-continue message catches taps anywhere on the screen.</summary>
public sealed record TutorialMessageDefinition(string Title, string Text, bool TapToContinue);
