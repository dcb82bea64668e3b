using System.Numerics;
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Board;

/// <summary>
/// The droppable bomb: the player presses it, drags it over the board (every block group its blast circle
/// touches turns black) and lets go. Over blocks it pulses, explodes and removes the blackened groups
/// whole; over nothing it slides back to its place. It reads the pointer itself, and once set off it ignores
/// all input. A bomb scores nothing, merges nothing and tests nothing for game over.
/// </summary>
public sealed partial class Bomb : Component
{
    public const string ResourcePath = "droppableBomb";

    /// <summary>The held bomb hovers this far above the finger.</summary>
    public const float FollowLift = 1f;

    public const float SlideBackSeconds = 0.1f;

    private BombArea? _bombArea;
    private BombAnimation? _bombAnimation;
    private Routine? _slideBack;

    // The blocks in reach now and at the last selection, that selection, and the one the board shows.
    private List<TetrimoPiece> _inReach = [];
    private List<TetrimoPiece> _lastInReach = [];
    private readonly HashSet<TetrimoPiece> _taken = [];
    private TetrimoPiece[]? _lastSelection;
    private TetrimoPiece[]? _coloured;

    /// <summary>Played at the blast; set by the bomb template.</summary>
    public AudioClip? explosionSound;

    /// <summary>The bomb's picture; switched off when it explodes.</summary>
    public SpriteRenderer? bombSprite;

    /// <summary>Where the bomb stood in its first frame: its place to slide back to.</summary>
    public Vector3 originalPos;

    /// <summary>True while the player holds the bomb with the pointer (a view of the world's <see cref="MoveState"/>).</summary>
    public bool hasToFollowMouse => MoveState.Of(World).PointerHolds(this);

    /// <summary>Where the keys hold the bomb; null while it waits or follows the pointer.</summary>
    public Vector3? heldAt => MoveState.Of(World).KeysHold(this);

    /// <summary>The blocks the bomb would remove now.</summary>
    public TetrimoPiece[] piecesToDestroy = [];

    /// <summary>Set by <see cref="Explode"/>; from then on the bomb ignores all input.</summary>
    public bool exploded;

    /// <summary>Raised when the blocks are removed.</summary>
    public event Action? onBombExploded;

    /// <summary>The first area among the bomb's children, hidden ones included.</summary>
    public BombArea? bombArea => _bombArea.Exists() ? _bombArea : _bombArea = GetComponentInChildren<BombArea>(includeInactive: true);

    /// <summary>The animation on the bomb's own object.</summary>
    public BombAnimation? bombAnimation => _bombAnimation.Exists() ? _bombAnimation : _bombAnimation = GetComponent<BombAnimation>();

    protected override void OnFirstFrame() => originalPos = Transform.Position;

    // Put back or cleared away with a new match: whatever it held in the move ends with it.
    protected override void OnDestroy() => MoveState.Of(World).BombGone(this);

    protected override void OnTick()
    {
        if (exploded)
            return;
        var move = MoveState.Of(World);
        var pointer = World.Pointer;
        // A press that began on a screen or a dialog over the bomb is theirs.
        if (pointer.Down && !pointer.PressStartedOverUi && IsClickingMe() && move.HoldBomb(this, byKeys: false))
            StopRoutine(_slideBack);

        if (move.KeysHold(this) is { } keys)
        {
            Transform.Position = new Vector3(keys.X, keys.Y, Transform.Position.Z);
            bombArea?.Show();
            piecesToDestroy = GetPiecesToDestroy();
            ColorTetrimoPieces(piecesToDestroy);
            return;
        }

        if (move.PointerHolds(this))
        {
            FollowMouse();
            bombArea?.Show();
            piecesToDestroy = GetPiecesToDestroy();
            ColorTetrimoPieces(piecesToDestroy);
            if (pointer.Up)
                Release();
        }
        else
        {
            bombArea?.Hide();
        }
    }

    /// <summary>The keys hold the bomb with its centre over <paramref name="at"/>, as the pointer would.</summary>
    public void HoldAt(Vector3 at)
    {
        if (exploded)
            return;
        var move = MoveState.Of(World);
        if (move.KeysHold(this) is null && !move.HoldBomb(this, byKeys: true))
            return;
        StopRoutine(_slideBack);
        move.Aim(at);
    }

    /// <summary>The keys let go of the bomb where it is held: the same release as the pointer's.</summary>
    public void Drop()
    {
        if (MoveState.Of(World).KeysHold(this) is null)
            return;
        Release();
    }

    // Where something is in reach the bomb goes off; otherwise it goes back to wait.
    private void Release()
    {
        if (piecesToDestroy.Length > 0)
        {
            Explode();
        }
        else
        {
            MoveState.Of(World).PutBombDown(this);
            piecesToDestroy = [];
            MoveToOriginalPos();
        }

        bombArea?.Hide();
    }

    /// <summary>Whether the front collider under the pointer belongs to this bomb.</summary>
    public bool IsClickingMe()
    {
        var camera = Camera.Main(World);
        if (camera is null)
            return false;
        var hit = World.RaycastPoint(camera.ScreenToWorld(World.Pointer.ScreenPosition));
        return hit is not null && ReferenceEquals(hit.Object.GetComponentInParent<Bomb>(), this);
    }

    /// <summary>Puts the bomb one unit above the pointer, keeping its depth.</summary>
    public void FollowMouse()
    {
        var camera = Camera.Main(World);
        if (camera is null)
            return;
        var at = camera.ScreenToWorld(World.Pointer.ScreenPosition);
        Transform.Position = new Vector3(at.X, at.Y + FollowLift, Transform.Position.Z);
    }

    /// <summary>
    /// Every group with a block inside the blast circle, whole. The preview's black is undone first, because
    /// groups are formed by colour. While the same blocks stay in reach the answer is the last one, unchanged.
    /// </summary>
    public TetrimoPiece[] GetPiecesToDestroy()
    {
        var grid = Grid.instance;
        var area = bombArea;
        if (!grid.Exists() || !area.Exists())
            return [];
        _inReach.Clear();
        foreach (var cell in grid.gridPieces)
        {
            var block = cell.placedTetrimoPiece;
            if (block.Exists() && area.IntersectWithPiece(block))
                _inReach.Add(block);
        }

        if (_lastSelection is not null && SameBlocks(_inReach, _lastInReach) && AllExist(_lastSelection))
            return _lastSelection;
        (_lastInReach, _inReach) = (_inReach, _lastInReach);

        RevertBoardColors(grid);
        _taken.Clear();
        var result = new List<TetrimoPiece>();
        foreach (var block in _lastInReach)
        {
            // A block already taken came with its whole group.
            if (_taken.Contains(block))
                continue;
            foreach (var member in new InterlockedPiecesSet(block))
            {
                if (_taken.Add(member))
                    result.Add(member);
            }
        }

        _lastSelection = [.. result];
        return _lastSelection;
    }

    /// <summary>The preview: every block back to its own colour, then <paramref name="pieces"/> black.</summary>
    public void ColorTetrimoPieces(TetrimoPiece[] pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        // The same selection as last frame is already shown.
        if (ReferenceEquals(pieces, _coloured))
            return;
        _coloured = pieces;
        if (Grid.instance.Exists())
            RevertBoardColors(Grid.instance);
        foreach (var piece in pieces)
        {
            if (piece.Exists())
                piece.color = Color.Black;
        }
    }

    /// <summary>Slides the bomb back to its place in <see cref="SlideBackSeconds"/>.</summary>
    public void MoveToOriginalPos()
    {
        StopRoutine(_slideBack);
        _slideBack = StartRoutine(VeltraTweener.LerpVector(Time, SlideBackSeconds, Transform.Position, originalPos,
            v => Transform.Position = v));
    }

    /// <summary>Sets the bomb off: it pulses, then explodes; the animation removes the blocks.</summary>
    public void Explode()
    {
        exploded = true;
        MoveState.Of(World).SetBombOff(this);
        StopRoutine(_slideBack);
        var animation = bombAnimation;
        if (animation.Exists())
            StartRoutine(animation.PlayExplosionAnimation());
        else
            World.Log.Warning($"Bomb '{Name}' has no animation to explode with.");
        StartRoutine(DOShakePieces(piecesToDestroy, BombAnimation.FuseSeconds));
    }

    /// <summary>The moment of the blast: the picture goes, the selected blocks go at the end of the frame, listeners hear it.</summary>
    public void OnBombExploded()
    {
        if (bombSprite.Exists())
            bombSprite.Enabled = false;
        if (SoundsManager.instance.Exists())
            SoundsManager.instance.Play(explosionSound);
        ScatterShards(piecesToDestroy);
        foreach (var piece in piecesToDestroy)
        {
            if (piece.Exists())
                piece.DestroySelf(false);
        }

        // The shapes it hid come back with the listeners: from here on they may be taken.
        MoveState.Of(World).BombBlast(this);
        onBombExploded?.Invoke();
    }

    /// <summary>Removes the bomb at the end of the frame; from then on no bomb is out.</summary>
    public void DestroySelf()
    {
        if (!IsDestroyed)
            World.DestroyAtFrameEnd(Object);
    }

    private static bool SameBlocks(List<TetrimoPiece> a, List<TetrimoPiece> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }

        return true;
    }

    private static bool AllExist(TetrimoPiece[] pieces)
    {
        foreach (var piece in pieces)
        {
            if (!piece.Exists())
                return false;
        }

        return true;
    }

    private static void RevertBoardColors(Grid grid)
    {
        foreach (var cell in grid.gridPieces)
        {
            var block = cell.placedTetrimoPiece;
            if (block.Exists())
                block.RevertToOriginalColor();
        }
    }
}
