using System.Numerics;

namespace ChromaMerge.Game.Content;

/// <summary>Where the scene puts things, in world units.</summary>
/// <param name="BoardContainerPosition">The board's centre: the cell container starts here and the cells are centred on it.</param>
public sealed record LayoutSection(Vector3 BoardContainerPosition);
