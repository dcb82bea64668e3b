using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Access;

/// <summary>
/// The colour symbol on a block's face: a child of the block, drawn just over it (same sorting order, made after
/// it), shown while colour symbols are switched on, the block's body shows and its colour is one of the palette's.
/// A bomb's black is not, so a blackened group shows none until its colours come back.
/// </summary>
public sealed class BlockSymbol : Component
{
    private Color _colour;
    private bool _bodyShown = true;

    /// <summary>The symbol's sprite; set by the block template.</summary>
    public SpriteRenderer renderer = null!;

    /// <summary>The block colours in palette order; set by the block template.</summary>
    public IReadOnlyList<Color> palette = [];

    /// <summary>One sprite per symbol, in the order of <see cref="ColourSymbols.Regions"/>; shared by every block.</summary>
    public IReadOnlyList<Sprite> sprites = [];

    /// <summary>False while the block's body is hidden (a lone block bursting), which hides the symbol too.</summary>
    public bool BodyShown
    {
        get => _bodyShown;
        set
        {
            _bodyShown = value;
            Refresh();
        }
    }

    protected override void OnAttached() => World.Registry<BlockSymbol>().Add(this);

    protected override void OnDetached() => World.Registry<BlockSymbol>().MarkRemoved();

    /// <summary>Takes the symbol of <paramref name="colour"/>, the block's new colour.</summary>
    public void ShowFor(Color colour)
    {
        _colour = colour;
        Refresh();
    }

    /// <summary>Shows the symbol the block's colour carries, or nothing, as the switch now stands.</summary>
    public void Refresh()
    {
        if (renderer is null)
            return;
        var index = _bodyShown && AccessSettings.IsOn(World, AccessOption.ColourSymbols) ? ColourSymbols.IndexOf(palette, _colour) : -1;
        if (index >= 0 && index < sprites.Count)
            renderer.Sprite = sprites[index];
        renderer.Enabled = index >= 0 && index < sprites.Count;
    }
}
