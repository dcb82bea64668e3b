using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Board;

/// <summary>The four links of a block, one per side; the block template sets all four.</summary>
public sealed class TetrimoPieceInterlockCollection
{
    public TetrimoPieceInterlock top = null!;

    public TetrimoPieceInterlock bottom = null!;

    public TetrimoPieceInterlock left = null!;

    public TetrimoPieceInterlock right = null!;

    /// <summary>A new list of the four links: top, bottom, left, right.</summary>
    public List<TetrimoPieceInterlock> interlocks => [top, bottom, left, right];

    /// <summary>The link on the side <paramref name="vector"/> points to; null for anything but the four board directions.</summary>
    public TetrimoPieceInterlock? GetInterlockByVector(Vector2 vector)
    {
        if (Approx.Equal(vector, BoardDirections.Up))
            return top;
        if (Approx.Equal(vector, BoardDirections.Down))
            return bottom;
        if (Approx.Equal(vector, BoardDirections.Left))
            return left;
        if (Approx.Equal(vector, BoardDirections.Right))
            return right;
        return null;
    }

    public void SetInterlocksSortingOrder(int sortingOrder)
    {
        top.SortingOrder = sortingOrder;
        bottom.SortingOrder = sortingOrder;
        left.SortingOrder = sortingOrder;
        right.SortingOrder = sortingOrder;
    }

    public void SetColor(Color color)
    {
        top.color = color;
        bottom.color = color;
        left.color = color;
        right.color = color;
    }

    public void SetActive(bool value)
    {
        top.Active = value;
        bottom.Active = value;
        left.Active = value;
        right.Active = value;
    }
}
