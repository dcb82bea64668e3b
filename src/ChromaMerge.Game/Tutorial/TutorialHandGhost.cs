using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tutorial;

/// <summary>
/// A see-through copy of the shape the hand shows how to move, held above the fingertip as a held shape hangs
/// above the finger, so the gesture ends with the copy on the glowing cells. Its blocks carry the colour symbols
/// of the shape's blocks, at the copy's transparency.
/// </summary>
public sealed class TutorialHandGhost : Component
{
    /// <summary>How much of the shape's colour the copy keeps.</summary>
    public float alpha = 0.6f;

    /// <summary>Over every block on the board, under the hand.</summary>
    public int sortingOrder = 50;

    private readonly List<(SpriteRenderer Body, BlockSymbol Symbol)> _blocks = [];

    /// <summary>Copies <paramref name="shape"/> at its full size above the fingertip; none hides the copy.</summary>
    public void Show(Tetrimo? shape)
    {
        foreach (var (body, _) in _blocks)
            body.Object.SetActive(false);
        if (!shape.Exists())
            return;
        var lift = new Vector3(0f, shape.FollowLift, 0f);
        for (var i = 0; i < shape.tetrimoPieces.Length; i++)
        {
            var piece = shape.tetrimoPieces[i];
            if (!piece.Exists())
                continue;
            var (block, symbol) = Block(i);
            block.Sprite = piece.pieceSprite.Sprite;
            block.Color = piece.color with { A = alpha };
            block.Transform.LocalPosition = lift + piece.Transform.LocalPosition * shape.originalScale;
            block.Transform.LocalScale = piece.Transform.LocalScale * shape.originalScale;
            CopySymbol(piece.symbol, symbol);
            symbol.ShowFor(piece.color);
            block.Object.SetActive(true);
        }
    }

    // The copy's symbol is a BlockSymbol of its own, so switching colour symbols in settings reaches it with
    // every other block's.
    private void CopySymbol(BlockSymbol? own, BlockSymbol copy)
    {
        if (own is null)
        {
            copy.palette = [];
            return;
        }

        copy.palette = own.palette;
        copy.sprites = own.sprites;
        copy.Transform.LocalPosition = own.Transform.LocalPosition;
        copy.Transform.LocalScale = own.Transform.LocalScale;
        copy.renderer.Color = own.renderer.Color with { A = alpha };
    }

    private (SpriteRenderer Body, BlockSymbol Symbol) Block(int index)
    {
        while (_blocks.Count <= index)
        {
            var obj = World.CreateObject($"GhostBlock_{_blocks.Count}", Object);
            var body = obj.AddComponent<SpriteRenderer>(Layered);
            // Made after the body at the same order, so it draws just over its own block.
            var mark = World.CreateObject(TetrimoPieceTemplate.SymbolName, obj);
            var renderer = mark.AddComponent<SpriteRenderer>(r =>
            {
                Layered(r);
                r.Enabled = false;
            });
            _blocks.Add((body, mark.AddComponent<BlockSymbol>(s => s.renderer = renderer)));
        }

        return _blocks[index];
    }

    private void Layered(SpriteRenderer r)
    {
        r.SortingLayer = GameSortingLayers.Pieces;
        r.SortingOrder = sortingOrder;
    }
}
