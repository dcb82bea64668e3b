using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Game.Pieces;

/// <summary>The burst a block left without a same-colour neighbour vanishes in: a hidden child of the block.</summary>
public sealed class TetrimoPieceSplash : Component
{
    private TetrimoPiece? _parentPiece;
    private SpriteRenderer? _spriteRenderer;
    private ClipPlayer? _animation;

    public TetrimoPiece parentPiece
    {
        get => _parentPiece ??= GetComponentInParent<TetrimoPiece>(includeInactive: true)
            ?? throw new InvalidOperationException($"Splash '{Name}' is not under a block.");
        set => _parentPiece = value;
    }

    /// <summary>The burst's sprite, coloured like the block: the first renderer of the splash or its children.</summary>
    public SpriteRenderer spriteRenderer
    {
        // Hidden ones count: the splash is coloured just before it is shown.
        get => _spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true)
            ?? throw new InvalidOperationException($"Splash '{Name}' has no sprite renderer.");
        set => _spriteRenderer = value;
    }

    /// <summary>Further parts of the splash coloured like the block along with <see cref="spriteRenderer"/>.</summary>
    public List<SpriteRenderer> coloredRenderers = [];

    /// <summary>The splash's clip, on the splash's own object.</summary>
    public ClipPlayer splashAnimation
    {
        get => _animation ??= GetComponent<ClipPlayer>()
            ?? throw new InvalidOperationException($"Splash '{Name}' has no clip player.");
        set => _animation = value;
    }

    /// <summary>Shows (coloured like the block first) or hides the splash.</summary>
    public void SetActive(bool value)
    {
        if (value)
        {
            var color = parentPiece.color;
            spriteRenderer.Color = color;
            foreach (var renderer in coloredRenderers)
                renderer.Color = color;
        }

        Object.SetActive(value);
    }

    /// <summary>Plays the burst and ends once its clip has finished.</summary>
    public IEnumerator<Wait> PlayAnimation()
    {
        var player = splashAnimation;
        player.Play();
        yield return Wait.EndOfFrame;
        while (player.Exists() && player.IsPlaying)
            yield return Wait.EndOfFrame;
    }
}
