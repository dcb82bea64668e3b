namespace ChromaMerge.Game.Content;

/// <summary>A placement step: the spawn point whose shape may be picked, and the board mask, one text row per board row ('#' open).</summary>
public sealed record TutorialStepDefinition(int SpawnPoint, IReadOnlyList<string> Cells);
