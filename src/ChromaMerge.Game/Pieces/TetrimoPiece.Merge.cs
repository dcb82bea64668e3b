using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Pieces;

public sealed partial class TetrimoPiece
{
    private TetrimoPieceTail? _tail;
    private TetrimoPieceSplash? _splash;

    /// <summary>The streak shown while the block slides into a neighbour; found once among the block's children.</summary>
    public TetrimoPieceTail tail => _tail ??= GetComponentInChildren<TetrimoPieceTail>(includeInactive: true)
        ?? throw new InvalidOperationException($"Block '{Name}' has no tail.");

    /// <summary>The burst shown when the block vanishes alone; found once among the block's children.</summary>
    public TetrimoPieceSplash tetrimoPieceSplash => _splash ??= GetComponentInChildren<TetrimoPieceSplash>(includeInactive: true)
        ?? throw new InvalidOperationException($"Block '{Name}' has no splash.");

    /// <summary>
    /// Moves every sprite of the block and its children, hidden ones included, to the sorting layer
    /// <paramref name="layerName"/>; masks among them clip up to that layer.
    /// </summary>
    public void SetSortingLayer(string layerName)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        foreach (var renderer in Object.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            renderer.SortingLayer = layerName;
        foreach (var mask in Object.GetComponentsInChildren<SpriteMask>(includeInactive: true))
        {
            mask.IsCustomRange = true;
            mask.FrontSortingLayer = layerName;
        }
    }
}
