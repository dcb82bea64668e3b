using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Access;

namespace ChromaMerge.Game.Pieces;

public sealed partial class Tetrimo
{
    public const string MarkedToDestrLine = "Marked to destr!";
    public const string MarkedToDestroyLine = "Marked to destroy!";

    /// <summary>Seconds a picked-up shape takes to grow from its waiting size to full board size.</summary>
    public const float GrowDuration = 0.1f;

    /// <summary>World units between the top of the finger and the lower edge of the held shape's block centres.</summary>
    public const float LiftAboveFinger = 1.15f;

    /// <summary>Seconds an invalid release takes to fly back to the spawn point.</summary>
    public const float ReturnDuration = 0.1f;

    /// <summary>Where the keys hold the shape (its position at full size); null while the pointer leads it or nothing holds it.</summary>
    public Vector3? heldAt => MoveState.Of(World).KeysHold(this);

    /// <summary>True from a pick-up until the hold ends (a view of the world's <see cref="MoveState"/>).</summary>
    public bool isBeingDragged => MoveState.Of(World).Holds(this);

    /// <summary>The routine of the latest pick-up.</summary>
    public Routine? OnDragRoutine;

    // The running return started by ReturnToSpawnPoint; the stored enumerator alone cannot tell whether it runs.
    private Routine? _returnRoutine;

    // The sorting order before the pick-up raised it; null while it is not raised.
    private int? _sortingOrderBeforeDrag;

    /// <summary>Block 0's sorting order; writing sets every block's (and so its links').</summary>
    public int SortingOrder
    {
        get => tetrimoPieces.Length > 0 && tetrimoPieces[0].Exists() ? tetrimoPieces[0].SortingOrder : 0;
        set
        {
            foreach (var piece in tetrimoPieces)
            {
                if (piece.Exists())
                    piece.SortingOrder = value;
            }
        }
    }

    /// <summary>How far above the pointer the shape's centre is held: half its block centres' height plus a margin.</summary>
    public float FollowLift => MathF.Abs(_centroid.Y - _minAndMaxPoints[0].Y) + LiftAboveFinger;

    /// <summary>
    /// The pick-up, called every frame while the input handler holds the shape; only the first call of a
    /// hold does anything. A hidden or destroyed shape cannot run routines, so it is not picked up at all.
    /// </summary>
    public void OnDrag()
    {
        if (isMarkedToDestroy)
            World.Log.Warning(MarkedToDestrLine);
        // The pick-up runs once a hold: while it runs it follows the hold, and it ends when the hold does.
        if (OnDragRoutine is { IsRunning: true } || !this.Exists() || !Object.ActiveInHierarchy || !isBeingDragged)
            return;
        if (_returnRoutine is not null)
        {
            StopRoutine(_returnRoutine);
            // Forgotten, so the next return starts from wherever the shape is then.
            _returnRoutine = null;
            OnReturnToSpawnPointRoutine = null;
        }

        OnDragRoutine = StartRoutine(DOOnDragRoutine());
    }

    /// <summary>
    /// The shape's side of a hold that ended (the move's state ends the hold itself; the drag routine notices
    /// at its next step). The raised sorting order drops at once, so the state kept for undo at this release
    /// holds the shape as it waits, not as it was held.
    /// </summary>
    public void StopDrag()
    {
        LowerSortingOrder();
        SnapToHeldAt();
    }

    /// <summary>
    /// Puts a shape the keys hold at full size where they hold it, even while it still grows towards it: the keys
    /// move it by whole cells, so it is tested and placed exactly where it is aimed.
    /// </summary>
    public void SnapToHeldAt()
    {
        if (heldAt is not { } keys)
            return;
        Transform.LocalScale = originalScale;
        Transform.Position = keys;
    }

    private void LowerSortingOrder()
    {
        if (_sortingOrderBeforeDrag is { } order)
            SortingOrder = order;
        _sortingOrderBeforeDrag = null;
    }

    /// <summary>Where the held shape is drawn for the pointer's position now.</summary>
    public Vector3 GetFollowMousePos()
    {
        if (heldAt is { } keys)
            return keys;
        var camera = Camera.Main(World);
        if (camera is null)
            return Transform.Position;
        return GetFollowPos(camera.ScreenToWorld(World.Pointer.ScreenPosition));
    }

    /// <summary>Where the held shape is drawn for a pointer at <paramref name="pointerWorld"/>.</summary>
    public Vector3 GetFollowPos(Vector2 pointerWorld) =>
        new(pointerWorld.X, pointerWorld.Y + FollowLift, Transform.Position.Z);

    /// <summary>The pick-up: grow to full size within <see cref="GrowDuration"/> while closing in on the pointer, then follow it.</summary>
    public IEnumerator<Wait> DOOnDragRoutine()
    {
        LowerSortingOrder();
        var sortingOrder = SortingOrder;
        _sortingOrderBeforeDrag = sortingOrder;
        SortingOrder = sortingOrder + 1;
        var t = 0f;
        var startPosition = Transform.Position;
        var startScale = Transform.LocalScale;
        var grow = AccessSettings.Duration(World, GrowDuration);
        while (t <= 1f && isBeingDragged)
        {
            Transform.LocalScale = Vector3.Lerp(startScale, originalScale, t);
            Transform.Position = Vector3.Lerp(startPosition, GetFollowMousePos(), t);
            t += Time.DeltaTime / grow;
            if (t >= 1f)
                Transform.LocalScale = originalScale;
            yield return Wait.EndOfFrame;
        }

        while (isBeingDragged)
        {
            Transform.Position = GetFollowMousePos();
            yield return Wait.EndOfFrame;
        }

        LowerSortingOrder();
    }

    /// <summary>
    /// Sends the shape back to its spawn point within <paramref name="timeToReachOriginalPos"/> seconds. A
    /// return already on its way goes on; one that a pick-up stopped is started afresh from where the shape is.
    /// </summary>
    public void ReturnToSpawnPoint(float timeToReachOriginalPos)
    {
        if (isMarkedToDestroy)
        {
            World.Log.Warning(MarkedToDestroyLine);
            return;
        }

        if (_returnRoutine is { IsRunning: true })
            return;
        if (!Object.ActiveInHierarchy)
        {
            // A hidden shape cannot run the animation; it waits where the return would have left it.
            SnapToSpawnPoint();
            return;
        }

        OnReturnToSpawnPointRoutine = DOOnReturnToSpawnPointRoutine(timeToReachOriginalPos, animated: true);
        _returnRoutine = StartRoutine(OnReturnToSpawnPointRoutine);
    }

    private void SnapToSpawnPoint()
    {
        if (!assignedSpawnPoint.Exists())
            return;
        Transform.LocalScale = originalScale * ScaleFactorOnSpawnPoint();
        Transform.Position = assignedSpawnPoint.Transform.Position;
    }
}
