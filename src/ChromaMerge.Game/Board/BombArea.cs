using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>The bomb's reach: a circle shown while the bomb is held; its collider's extent is the blast circle.</summary>
public sealed class BombArea : Component
{
    private CircleCollider2D? _coll;

    /// <summary>The first circle collider on the area or below it, hidden ones included.</summary>
    public CircleCollider2D? coll => _coll.Exists() ? _coll : _coll = GetComponentInChildren<CircleCollider2D>(includeInactive: true);

    /// <summary>Whether the area is shown, its ancestors included.</summary>
    public bool isActive => Object.ActiveInHierarchy;

    public void Show()
    {
        if (!isActive)
            Object.SetActive(true);
    }

    public void Hide()
    {
        if (isActive)
            Object.SetActive(false);
    }

    /// <summary>
    /// Whether the blast circle touches the circle of the block's width around the block's centre, in the
    /// board plane.
    /// </summary>
    public bool IntersectWithPiece(TetrimoPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var collider = coll;
        if (collider is null)
            return false;
        var here = Transform.Position;
        var there = piece.Transform.Position;
        var d = Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(there.X, there.Y));
        var w = piece.GetColliderSize().X;
        var diameter = collider.Bounds.Size.X;
        return d - w / 2f <= diameter / 2f;
    }
}
