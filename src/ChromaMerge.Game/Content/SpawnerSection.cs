using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Content;

/// <summary>The spawner: its three spawn points and their plates, the waiting size, and the shape and colour tables.</summary>
/// <param name="ScaleFactorOnSpawnPoint">An offered shape waits at its board size times this.</param>
/// <param name="SpawnPoints">World positions of the spawn points, left to right; one per shape of a set.</param>
/// <param name="PlateSize">Size of the soft plate drawn under each spawn point, in world units.</param>
public sealed record SpawnerSection(
    float ScaleFactorOnSpawnPoint,
    IReadOnlyList<Vector3> SpawnPoints,
    Vector2 PlateSize,
    Color PlateColor,
    IReadOnlyList<ShapeDefinition> Shapes,
    IReadOnlyList<ColorDefinition> Colors)
{
    /// <summary>An authoring grid larger than this on a side is a typo, not a shape.</summary>
    public const int MaxShapeSide = 8;

    public TetrimoConfiguration[] CreateConfigurations() => [.. Shapes.Select(static s => s.ToConfiguration())];

    public TetrimoColor[] CreateColors() => [.. Colors.Select(static c => c.ToTetrimoColor())];
}
