using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tutorial;

/// <summary>
/// A see-through copy of the shape the hand shows how to move, held above the fingertip as a held shape hangs
/// above the finger, so the gesture ends with the copy on the glowing cells.
/// </summary>
public sealed class TutorialHandGhost : Component
{
    /// <summary>How much of the shape's colour the copy keeps.</summary>
    public float alpha = 0.6f;

    /// <summary>Over every block on the board, under the hand.</summary>
    public int sortingOrder = 50;

    private readonly List<SpriteRenderer> _blocks = [];

    /// <summary>Copies <paramref name="shape"/> at its full size above the fingertip; none hides the copy.</summary>
    public void Show(Tetrimo? shape)
    {
        foreach (var block in _blocks)
            block.Object.SetActive(false);
        if (!shape.Exists())
            return;
        var lift = new Vector3(0f, shape.FollowLift, 0f);
        for (var i = 0; i < shape.tetrimoPieces.Length; i++)
        {
            var piece = shape.tetrimoPieces[i];
            if (!piece.Exists())
                continue;
            var block = Block(i, piece.pieceSprite.Sprite);
            block.Color = piece.color with { A = alpha };
            block.Transform.LocalPosition = lift + piece.Transform.LocalPosition * shape.originalScale;
            block.Transform.LocalScale = piece.Transform.LocalScale * shape.originalScale;
            block.Object.SetActive(true);
        }
    }

    private SpriteRenderer Block(int index, Sprite? sprite)
    {
        while (_blocks.Count <= index)
        {
            var obj = World.CreateObject($"GhostBlock_{_blocks.Count}", Object);
            _blocks.Add(obj.AddComponent<SpriteRenderer>(r =>
            {
                r.SortingLayer = GameSortingLayers.Pieces;
                r.SortingOrder = sortingOrder;
            }));
        }

        _blocks[index].Sprite = sprite;
        return _blocks[index];
    }
}
