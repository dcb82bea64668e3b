using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>A neighbouring block and the direction from the block to it; empty when there was no block.</summary>
public sealed class AdiacentTetrimoPiece
{
    private readonly TetrimoPiece? _piece;
    private readonly Vector2 _direction;

    /// <summary>Keeps both only when <paramref name="piece"/> exists; otherwise the record stays empty.</summary>
    public AdiacentTetrimoPiece(TetrimoPiece? piece, Vector2 direction)
    {
        if (!piece.Exists())
            return;
        _piece = piece;
        _direction = direction;
    }

    public TetrimoPiece? piece => _piece;

    /// <summary>From the block to the neighbour; (0, 0) for an empty record.</summary>
    public Vector2 direction => _direction;

    public override string ToString() => _piece is null ? "no neighbour" : $"{_piece.Name} at {_direction}";
}
