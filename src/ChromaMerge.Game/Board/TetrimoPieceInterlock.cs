using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>
/// One link of a block: the sprite that bridges the block and a same-colour side neighbour. A child object
/// of its block, hidden until a neighbour of its colour arrives on that side.
/// </summary>
public sealed class TetrimoPieceInterlock : Component
{
    private TetrimoPiece? _parentPiece;
    private SpriteRenderer? _spriteRenderer;

    /// <summary>The block the link belongs to: the first one on the link's object or its ancestors.</summary>
    public TetrimoPiece parentPiece
    {
        get => _parentPiece ??= GetComponentInParent<TetrimoPiece>(includeInactive: true)
            ?? throw new InvalidOperationException($"Link '{Name}' is not under a block.");
        set => _parentPiece = value;
    }

    /// <summary>The link's sprite; set by the block template, else the first one on the link or its children.</summary>
    public SpriteRenderer spriteRenderer
    {
        get => _spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException($"Link '{Name}' has no sprite renderer.");
        set => _spriteRenderer = value;
    }

    public Color color
    {
        get => spriteRenderer.Color;
        set => spriteRenderer.Color = value;
    }

    /// <summary>
    /// The link's order among its block's sprites: the block gives it its own order + 1. The bridge art reaches
    /// under both blocks' rounded edges, so its sprite is drawn this much lower instead, beneath its block and
    /// beneath a neighbour sliding one order above it, and only the part across the gap shows.
    /// </summary>
    public const int DrawnBelowOrder = 3;

    /// <summary>Reads and writes the link's order; its sprite draws <see cref="DrawnBelowOrder"/> lower.</summary>
    public int SortingOrder
    {
        get => spriteRenderer.SortingOrder + DrawnBelowOrder;
        set => spriteRenderer.SortingOrder = value - DrawnBelowOrder;
    }

    /// <summary>Reading: shown, ancestors included. Writing switches the link's own object, only when it changes what reading gives.</summary>
    public bool Active
    {
        get => Object.ActiveInHierarchy;
        set
        {
            if (value != Active)
                Object.SetActive(value);
        }
    }

    protected override void OnCreate() => color = parentPiece.color;
}
