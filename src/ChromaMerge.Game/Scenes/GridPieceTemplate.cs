using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// The cell template: the cell art, a hidden highlight over it (a gold cell breathing in a soft halo), a collider of the cell's size (on, so each
/// copy can be measured during layout) and a hidden clean-row effect object.
/// </summary>
public static class GridPieceTemplate
{
    public const string Name = "grid_piece";
    public const string HighlightName = "highlight";
    public const string HaloName = "halo";

    /// <summary>How far the halo reaches, as a multiple of the cell.</summary>
    public const float HaloScale = 1.9f;
    public const string CleanRowAnimationName = "cleanRowAnimation";

    /// <summary>The highlight's tint: a warm glow that reads on the dark cells and under every block colour.</summary>
    public static readonly Color HighlightColor = new(1f, 0.85f, 0.45f);

    /// <summary>Sorting order of the cell art on the board layer; the highlight's halo sits one above, its cell two.</summary>
    public const int CellSortingOrder = 0;

    public static Template Create(BoardSection board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return new Template(Name, world => Build(world, board));
    }

    private static SceneObject Build(World world, BoardSection board)
    {
        var root = world.CreateObject(Name);
        var normal = root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(ArtSprites.CellRegion, board.CellSize);
            r.Color = board.CellColor;
            r.SortingLayer = GameSortingLayers.Board;
            r.SortingOrder = CellSortingOrder;
        });
        root.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(board.CellSize));

        // A warm light on the cell, spilling a little onto its neighbours.
        var highlight = world.CreateObject(HighlightName, root);
        var highlightRenderer = highlight.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(ArtSprites.CellRegion, board.CellSize);
            r.Color = HighlightColor;
            r.SortingLayer = GameSortingLayers.Board;
            r.SortingOrder = CellSortingOrder + 2;
        });
        highlight.AddComponent<GlowPulse>(g => g.target = highlightRenderer);
        var halo = world.CreateObject(HaloName, highlight);
        halo.Transform.LocalScale = new Vector3(HaloScale, HaloScale, 1f);
        halo.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(ArtSprites.GlowRegion, board.CellSize);
            r.Color = HighlightColor with { A = 0.45f };
            r.SortingLayer = GameSortingLayers.Board;
            r.SortingOrder = CellSortingOrder + 1;
        });
        highlight.SetActive(false);

        var cleanRow = world.CreateObject(CleanRowAnimationName, root);
        cleanRow.SetActive(false);

        root.AddComponent<GridPiece>(p =>
        {
            p.normalSpriteRenderer = normal;
            p.highlightedSpriteRenderer = highlightRenderer;
            p.cleanRowAnimation = cleanRow;
        });
        return root;
    }
}
