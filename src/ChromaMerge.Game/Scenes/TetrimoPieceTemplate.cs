using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// The block template, registered as the resource "tetrimo_piece": the block art tinted by its colour, a
/// collider of the cell's size (so blocks of a shape sit one cell pitch apart), four hidden links on its
/// sides, the hidden tail and splash effects, and its colour symbol (shown with colour symbols switched on).
/// </summary>
public static class TetrimoPieceTemplate
{
    public const string Name = TetrimoGenerator2.TetrimoPieceResourcePath;
    public const string TopLinkName = "link_top";
    public const string BottomLinkName = "link_bottom";
    public const string LeftLinkName = "link_left";
    public const string RightLinkName = "link_right";
    public const string TailName = "tail";
    public const string SplashName = "splash";
    public const string SymbolName = "symbol";

    /// <summary>An offered block is drawn as a placed one is: on the pieces layer, as far above the cell art as a placed block.</summary>
    public const int PieceSortingOrder = GridPieceTemplate.CellSortingOrder + GridPiece.PlacedPieceSortingOffset;

    /// <param name="palette">The block colours in palette order, which gives each colour its symbol.</param>
    public static Template Create(BoardSection board, IReadOnlyList<Color> palette)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(palette);
        // One set of effect clips and symbol sprites for every copy.
        var effects = new TetrimoPieceEffects(board.CellSize);
        Sprite[] symbols = [.. ColourSymbols.Regions.Select(region =>
            ArtSprites.AtTileScale(region, ColourSymbols.SymbolTexels, ColourSymbols.SymbolTexels, board.CellSize))];
        Color[] colours = [.. palette];
        return new Template(Name, world => Build(world, board.CellSize, effects, colours, symbols));
    }

    /// <summary>Makes the template the one every shape and restored block is copied from.</summary>
    public static void Register(World world, BoardSection board, IReadOnlyList<Color> palette)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Resources.Register(TetrimoGenerator2.TetrimoPieceResourcePath, Create(board, palette));
    }

    private static SceneObject Build(World world, float size, TetrimoPieceEffects effects, Color[] palette, Sprite[] symbols)
    {
        var root = world.CreateObject(Name);
        var sprite = root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Tile(ArtSprites.BlockRegion, size);
            r.SortingLayer = GameSortingLayers.Pieces;
            r.SortingOrder = PieceSortingOrder;
        });
        root.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(size));

        var half = size / 2f;
        var interlocks = new TetrimoPieceInterlockCollection
        {
            top = Link(world, root, TopLinkName, new Vector3(0f, half, 0f), vertical: true, size),
            bottom = Link(world, root, BottomLinkName, new Vector3(0f, -half, 0f), vertical: true, size),
            left = Link(world, root, LeftLinkName, new Vector3(-half, 0f, 0f), vertical: false, size),
            right = Link(world, root, RightLinkName, new Vector3(half, 0f, 0f), vertical: false, size),
        };

        effects.AddTail(world, root, TailName, PieceSortingOrder - 1);
        effects.AddSplash(world, root, SplashName, PieceSortingOrder + 2);
        var symbol = Symbol(world, root, size, palette, symbols);

        root.AddComponent<TetrimoPiece>(p =>
        {
            p.pieceSprite = sprite;
            p.interlocks = interlocks;
            p.symbol = symbol;
        });
        return root;
    }

    /// <summary>
    /// The hidden symbol on the block's face. It shares the block's sorting order and is made after the block's
    /// sprite, so it draws just over its own block and under anything a step above, such as a block sliding over
    /// it in a merge.
    /// </summary>
    private static BlockSymbol Symbol(World world, SceneObject root, float size, Color[] palette, Sprite[] symbols)
    {
        var obj = world.CreateObject(SymbolName, root);
        obj.Transform.LocalPosition = new Vector3(0f, ColourSymbols.FaceLiftTexels / ArtSprites.TileTexels * size, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = symbols.Length > 0 ? symbols[0] : null;
            r.SortingLayer = GameSortingLayers.Pieces;
            r.SortingOrder = PieceSortingOrder;
            r.Enabled = false;
        });
        return obj.AddComponent<BlockSymbol>(s =>
        {
            s.renderer = renderer;
            s.palette = palette;
            s.sprites = symbols;
        });
    }

    /// <summary>A hidden link centred on one side's edge, so two facing links of neighbours cover the same gap.</summary>
    private static TetrimoPieceInterlock Link(World world, SceneObject root, string name, Vector3 at, bool vertical, float size)
    {
        var obj = world.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = vertical
                ? ArtSprites.AtTileScale(ArtSprites.LinkVerticalRegion, ArtSprites.LinkLongTexels, ArtSprites.LinkShortTexels, size)
                : ArtSprites.AtTileScale(ArtSprites.LinkRegion, ArtSprites.LinkShortTexels, ArtSprites.LinkLongTexels, size);
            r.SortingLayer = GameSortingLayers.Pieces;
        });
        var link = obj.AddComponent<TetrimoPieceInterlock>(l => l.spriteRenderer = renderer);
        link.SortingOrder = PieceSortingOrder + 1;
        obj.SetActive(false);
        return link;
    }
}
