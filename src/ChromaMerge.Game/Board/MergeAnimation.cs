using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Board;

/// <summary>
/// How one block of a wave vanishes: it slides into its first same-colour neighbour with a trailing tail,
/// or, without one, bursts in a splash of its colour.
/// </summary>
public sealed class MergeAnimation
{
    public float animationDuration = 0.25f;

    /// <summary>True while the animation runs.</summary>
    public bool isPlayingAnimation;

    public TetrimoPiece pieceToAnimate;

    /// <summary>The component the animation's routines run on.</summary>
    public Component callerBehaviour;

    /// <summary>The block's same-colour neighbours when the animation was made.</summary>
    public List<AdiacentTetrimoPiece> adiacentTetrimoPieces;

    /// <summary>The first of them (up, down, left, right): the block it slides into; null for a lone block.</summary>
    public AdiacentTetrimoPiece? adiacentTetrimoPieceToMergeWith;

    public MergeAnimation(TetrimoPiece pieceToAnimate, Component callerBehaviour)
    {
        this.pieceToAnimate = pieceToAnimate ?? throw new ArgumentNullException(nameof(pieceToAnimate));
        this.callerBehaviour = callerBehaviour ?? throw new ArgumentNullException(nameof(callerBehaviour));
        adiacentTetrimoPieces = pieceToAnimate.Exists() ? pieceToAnimate.GetAdiacentTetrimoPiecesOfTheSameColor() : [];
        adiacentTetrimoPieceToMergeWith = adiacentTetrimoPieces.Count > 0 ? adiacentTetrimoPieces[0] : null;
    }

    /// <summary>Starts the animation on <see cref="callerBehaviour"/>; its first step runs at once.</summary>
    public void Play() => callerBehaviour.StartRoutine(PlayMergeAnimation());

    public IEnumerator<Wait> PlayMergeAnimation()
    {
        isPlayingAnimation = true;
        var piece = pieceToAnimate;
        // A block taken off the board by something else mid-merge has nothing left to show.
        if (!piece.Exists())
        {
            isPlayingAnimation = false;
            yield break;
        }

        var target = adiacentTetrimoPieceToMergeWith;
        if (target?.piece is not { } targetPiece || !targetPiece.Exists())
        {
            piece.interlocks.SetActive(false);
            piece.pieceSprite.Enabled = false;
            if (piece.symbol.Exists())
                piece.symbol.BodyShown = false;
            var splash = piece.tetrimoPieceSplash;
            splash.SetActive(true);
            yield return Wait.For(callerBehaviour.StartRoutine(splash.PlayAnimation()));
            isPlayingAnimation = false;
            yield break;
        }

        var movers = new List<TetrimoPieceInterlock>(2);
        AddIfPresent(movers, piece.interlocks.GetInterlockByVector(target.direction));
        foreach (var neighbour in adiacentTetrimoPieces)
        {
            var back = neighbour.piece!.interlocks.GetInterlockByVector(-neighbour.direction);
            if (ReferenceEquals(neighbour, target))
                AddIfPresent(movers, back);
            else if (back.Exists())
                back.Active = false;
        }

        piece.SetSortingLayer(GameSortingLayers.MergingPiece);
        targetPiece.SetSortingLayer(GameSortingLayers.MergingPiece);
        // Same layer, same order: one above the target keeps the sliding block on top of the one it lands on.
        piece.SortingOrder = targetPiece.SortingOrder + 1;
        piece.tail.EnableAndPlay();
        piece.tail.LookDirection(target.direction);
        yield return Wait.For(MoveTowardsPieceToMergeWith(piece, movers));
        isPlayingAnimation = false;
    }

    /// <summary>
    /// Slides the block, then the given links, from where each stands to the target block's position (read
    /// once), linearly over <see cref="animationDuration"/> of game time.
    /// </summary>
    public IEnumerator<Wait> MoveTowardsPieceToMergeWith(TetrimoPiece pieceToAnimate, List<TetrimoPieceInterlock> interlocksToAnimate)
    {
        ArgumentNullException.ThrowIfNull(pieceToAnimate);
        ArgumentNullException.ThrowIfNull(interlocksToAnimate);
        var targetPiece = adiacentTetrimoPieceToMergeWith?.piece;
        if (!targetPiece.Exists() || !pieceToAnimate.Exists())
            yield break;
        var movers = new Transform[1 + interlocksToAnimate.Count];
        movers[0] = pieceToAnimate.Transform;
        for (var i = 0; i < interlocksToAnimate.Count; i++)
            movers[i + 1] = interlocksToAnimate[i].Transform;
        var starts = new Vector3[movers.Length];
        for (var i = 0; i < movers.Length; i++)
            starts[i] = movers[i].Position;
        var targetPosition = targetPiece.Transform.Position;
        var time = callerBehaviour.Time;
        var duration = AccessSettings.Duration(callerBehaviour.World, animationDuration);
        var t = 0f;
        while (t < 1f)
        {
            t += time.DeltaTime / duration;
            if (!pieceToAnimate.Exists())
                yield break;
            if (t > 1f)
            {
                foreach (var mover in movers)
                    mover.Position = targetPosition;
                yield break;
            }

            for (var i = 0; i < movers.Length; i++)
                movers[i].Position = Vector3.Lerp(starts[i], targetPosition, t);
            yield return Wait.EndOfFrame;
        }
    }

    private static void AddIfPresent(List<TetrimoPieceInterlock> movers, TetrimoPieceInterlock? link)
    {
        if (link.Exists())
            movers.Add(link);
    }
}
