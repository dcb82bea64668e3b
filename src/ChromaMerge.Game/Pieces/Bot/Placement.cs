using System.Numerics;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>A drop the release test allows: the shape at full size with block 0 over <paramref name="Anchor"/>.</summary>
/// <param name="ShapePosition">Where the shape's origin must be drawn for the drop.</param>
/// <param name="Score">Higher is better; see <see cref="PlacementChooser"/>.</param>
public readonly record struct Placement(Tetrimo Shape, GridPiece Anchor, Vector3 ShapePosition, float Score);
