using System.Numerics;
using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// The streak a merging block trails as it slides into its neighbour: a hidden child of the block, shown,
/// coloured and turned to face away from the slide when the slide starts.
/// </summary>
public sealed class TetrimoPieceTail : Component
{
    /// <summary>Rotation for a slide to the left; the tail's art trails towards +x at this angle.</summary>
    public const float LeftRotation = 0f;
    public const float RightRotation = 180f;
    public const float UpRotation = -90f;
    public const float DownRotation = 90f;

    private ClipPlayer? _animation;
    private TetrimoPiece? _parentPiece;

    /// <summary>Every sprite renderer of the tail and its children, hidden ones included; found on first use when left empty.</summary>
    public List<SpriteRenderer> childSpriteRenderers = [];

    /// <summary>The tail's clip: the first clip player among the tail's children, hidden ones included.</summary>
    public ClipPlayer tailAnimation
    {
        get => _animation ??= GetComponentInChildren<ClipPlayer>(includeInactive: true)
            ?? throw new InvalidOperationException($"Tail '{Name}' has no clip player.");
        set => _animation = value;
    }

    public TetrimoPiece parentPiece
    {
        get => _parentPiece ??= GetComponentInParent<TetrimoPiece>(includeInactive: true)
            ?? throw new InvalidOperationException($"Tail '{Name}' is not under a block.");
        set => _parentPiece = value;
    }

    /// <summary>Colours the tail like its block, shows it and plays its clip.</summary>
    public void EnableAndPlay()
    {
        if (childSpriteRenderers.Count == 0)
            Object.GetComponentsInChildren(childSpriteRenderers, includeInactive: true);
        var color = parentPiece.color;
        foreach (var renderer in childSpriteRenderers)
            renderer.Color = color;
        Object.SetActive(true);
        tailAnimation.Play();
    }

    /// <summary>Turns the tail so it trails behind a block sliding in <paramref name="direction"/>; other vectors change nothing.</summary>
    public void LookDirection(Vector2 direction)
    {
        if (Approx.Equal(direction, BoardDirections.Up))
            Transform.Rotation = UpRotation;
        else if (Approx.Equal(direction, BoardDirections.Down))
            Transform.Rotation = DownRotation;
        else if (Approx.Equal(direction, BoardDirections.Left))
            Transform.Rotation = LeftRotation;
        else if (Approx.Equal(direction, BoardDirections.Right))
            Transform.Rotation = RightRotation;
    }
}
