using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Board;

/// <summary>One cell of the board: its art, its collider (which measures it during layout) and its place.</summary>
public sealed partial class GridPiece : Component
{
    /// <summary>The one scene in which cells keep their colliders on (the shape authoring scene).</summary>
    public const string ShapeAuthoringScene = "TetrimoGenerator";

    /// <summary>Found on the cell or its children at creation; switched off in the first frame.</summary>
    public BoxCollider2D boxColl = null!;

    /// <summary>The cell's normal look; its sorting order is the base for a placed block.</summary>
    public SpriteRenderer normalSpriteRenderer = null!;

    /// <summary>The highlight overlay; shown by activating its object.</summary>
    public SpriteRenderer highlightedSpriteRenderer = null!;

    /// <summary>World position in the cell's first frame.</summary>
    public Vector3 spawnPosition;

    public SceneObject cleanRowAnimation = null!;

    /// <summary>Column index.</summary>
    public int indexInRow;

    /// <summary>Row index (0 = top).</summary>
    public int indexInColumn;

    protected override void OnCreate()
    {
        boxColl = GetComponentInChildren<BoxCollider2D>(includeInactive: true)
            ?? throw new InvalidOperationException($"Cell '{Name}' needs a BoxCollider2D on itself or a child.");
        if (normalSpriteRenderer is null || highlightedSpriteRenderer is null || cleanRowAnimation is null)
            throw new InvalidOperationException($"Cell '{Name}' needs its normal and highlight renderers and its clean-row effect.");
    }

    protected override void OnFirstFrame()
    {
        spawnPosition = Transform.Position;
        // Pointer ray casts must never hit cells; the colliders only measure them during layout.
        if (World.Scenes.ActiveScene != ShapeAuthoringScene)
            boxColl.Enabled = false;
    }

    public float GetWidth() => boxColl.Bounds.Size.X;

    public float GetHeight() => boxColl.Bounds.Size.Y;

    public void Highlight(bool activeState) => highlightedSpriteRenderer.Object.SetActive(activeState);

    /// <summary>The neighbouring cell in one of the four board directions, or null at the edge or for any other direction.</summary>
    public GridPiece? GetAdiacentGridPieceByDirection(Vector2 direction)
    {
        var grid = Grid.instance;
        if (!grid.Exists())
            return null;
        int r = indexInColumn, c = indexInRow;
        if (Approx.Equal(direction, BoardDirections.Up))
            return At(grid.columns, c, r - 1);
        if (Approx.Equal(direction, BoardDirections.Down))
            return At(grid.columns, c, r + 1);
        if (Approx.Equal(direction, BoardDirections.Left))
            return At(grid.rows, r, c - 1);
        if (Approx.Equal(direction, BoardDirections.Right))
            return At(grid.rows, r, c + 1);
        return null;
    }

    public bool HasAdiacentPieceAtDirection(Vector2 direction) => GetAdiacentGridPieceByDirection(direction) is not null;

    /// <summary>Destroys the cell's object at the end of the frame.</summary>
    public void DestroySelf() => World.DestroyAtFrameEnd(Object);

    /// <summary>Shows the clean-row effect turned by <paramref name="rotation"/> (Euler degrees; only z turns a 2D object).</summary>
    public void ShowCleaningAnimation(Vector3 rotation)
    {
        cleanRowAnimation.SetActive(true);
        cleanRowAnimation.Transform.Rotation = rotation.Z;
    }

    private static GridPiece? At(GridPiecesSet[] sets, int set, int index)
    {
        if ((uint)set >= (uint)sets.Length)
            return null;
        var pieces = sets[set].gridPieces;
        return (uint)index < (uint)pieces.Length ? pieces[index] : null;
    }
}
