using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// A block: its sprite and colour, its four links, its collider (which measures it) and its saved form. A
/// child of its shape while offered, of its cell once placed.
/// </summary>
public sealed partial class TetrimoPiece : Component
{
    private BoxCollider2D? _coll;
    private Color _color = Color.White;

    /// <summary>The block's sprite; set by the block template.</summary>
    public SpriteRenderer pieceSprite = null!;

    /// <summary>The four links; set by the block template.</summary>
    public TetrimoPieceInterlockCollection interlocks = new();

    /// <summary>The colour symbol on the block's face; set by the block template.</summary>
    public BlockSymbol? symbol;

    /// <summary>The colour the block had in its first frame; the bomb's preview puts it back.</summary>
    public Color originalColor;

    /// <summary>The block's collider: on the block or a child, looked up once.</summary>
    public BoxCollider2D boxCollider => _coll ??= GetComponentInChildren<BoxCollider2D>(includeInactive: true)
        ?? throw new InvalidOperationException($"Block '{Name}' has no BoxCollider2D on itself or a child.");

    /// <summary>Writing recolours the sprite and the four links as well, and gives the block that colour's symbol.</summary>
    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            pieceSprite.Color = value;
            interlocks.SetColor(value);
            symbol?.ShowFor(value);
        }
    }

    /// <summary>The look of a held block where the drop would be refused: see-through red, so the board shows under it.</summary>
    public static readonly Color RefusedTint = new(1f, 0.16f, 0.22f, 0.34f);

    /// <summary>
    /// Draws the block (and its links) in <see cref="RefusedTint"/>, or back in its own colour; <see cref="color"/>
    /// itself never changes, so the block still links and merges by it.
    /// </summary>
    public void ShowRefused(bool refused)
    {
        pieceSprite.Color = refused ? RefusedTint : _color;
        interlocks.SetColor(refused ? RefusedTint : _color);
        if (symbol?.renderer is { } mark)
            mark.Color = mark.Color.WithAlpha(refused ? RefusedTint.A : 1f);
    }

    /// <summary>The sprite's sorting order (the symbol's too); the links are drawn one above it.</summary>
    public int SortingOrder
    {
        get => pieceSprite.SortingOrder;
        set
        {
            pieceSprite.SortingOrder = value;
            if (symbol is not null)
                symbol.renderer.SortingOrder = value;
            interlocks.SetInterlocksSortingOrder(value + 1);
        }
    }

    protected override void OnCreate()
    {
        if (pieceSprite is null)
            throw new InvalidOperationException($"Block '{Name}' needs its sprite renderer.");
    }

    protected override void OnEnable() => isMarkedToDestroy = false;

    protected override void OnFirstFrame() => originalColor = color;

    protected override void OnDestroy() => isMarkedToDestroy = true;

    public void RevertToOriginalColor() => color = originalColor;

    /// <summary>Marks the block and destroys its object, at once or at the end of the frame.</summary>
    public void DestroySelf(bool immediate)
    {
        isMarkedToDestroy = true;
        if (immediate)
            World.Destroy(Object);
        else
            World.DestroyAtFrameEnd(Object);
    }

    /// <summary>World width of the collider.</summary>
    public float GetWidth() => boxCollider.Bounds.Size.X;

    /// <summary>World height of the collider.</summary>
    public float GetHeight() => boxCollider.Bounds.Size.Y;

    public Vector2 GetColliderSize() => boxCollider.Bounds.Size;

    public TetrimoPieceData Serialize() => new()
    {
        localPosition = Transform.LocalPosition,
        localScale = Transform.LocalScale,
        color = color,
        sortingOrder = SortingOrder,
    };

    public void Deserialize(TetrimoPieceData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Transform.LocalPosition = data.localPosition;
        Transform.LocalScale = data.localScale;
        color = data.color;
        SortingOrder = data.sortingOrder;
    }
}
