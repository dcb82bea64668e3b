/*
 * Checks the accessibility option that draws a symbol on coloured blocks: one per palette colour,
 * hidden while the option is off or a bomb blackens the block, and tied to its block through a
 * merge. The tests draw a board from rows of letters with the BombKit helpers, switch the option
 * through AccessSettings, and read the outcome through Blocks and Shown. Blocks returns a
 * snapshot, so it has to be called after the board is drawn and again once shapes have come or
 * gone.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using static ChromaMerge.Game.Tests.Board.BombKit;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>Colour symbols: on every block while switched on, by the block's colour, and following the block wherever it goes.</summary>
public sealed class ColourSymbolTests
{
    /// <summary>
    /// Built from the shipped data on each access, so a colour added there is tested without a
    /// change here.
    /// </summary>
    private static IReadOnlyList<Color> Palette => [.. HeadlessGame.ShippedData.Spawner.Colors.Select(c => c.Color)];

    /// <summary>
    /// Walks the registry by index and leaves out components that no longer exist. The registry's
    /// order is kept, and the merge test relies on it to tell what joined the world later.
    /// </summary>
    private static List<T> All<T>(HeadlessGame game) where T : Component
    {
        var registry = game.World.Registry<T>();
        return [.. Enumerable.Range(0, registry.Count).Select(i => registry[i]).Where(c => c.Exists())];
    }

    /// <summary>
    /// Starts from the symbols and looks for a piece on each one's parent; OfType drops the nulls.
    /// A piece without a symbol would be missing from the list, so a test needs a count to notice
    /// it.
    /// </summary>
    private static List<TetrimoPiece> Blocks(HeadlessGame game) =>
        // The tutorial hand's copy carries symbols too, on blocks that are not pieces.
        [.. All<BlockSymbol>(game).Select(s => s.Object.Parent?.GetComponent<TetrimoPiece>()).OfType<TetrimoPiece>()];

    /// <summary>
    /// Null stands for a hidden symbol and the region name for a visible one, so one comparison
    /// covers both whether and what is shown.
    /// </summary>
    private static string? Shown(TetrimoPiece block) =>
        block.symbol!.renderer.IsVisible ? block.symbol.renderer.Sprite!.RegionName : null;

    [Fact]
    public void Off_no_block_shows_a_symbol_and_on_every_block_on_the_board_and_on_offer_shows_its_colours_own()
    {
        using var game = PieceKit.Started();
        Draw(game, "RASE....", "RRSS....");
        var blocks = Blocks(game);
        // The drawn rows hold 4 + 4 = 8 blocks and each offered shape adds at least one. Without
        // this count the checks on all blocks would pass on an empty list.
        Assert.True(blocks.Count >= 8 + TetrimoSpawner.ShapesPerSet, $"{blocks.Count} blocks");
        Assert.All(blocks, b => Assert.Null(Shown(b)));

        // No frame is stepped before the symbols are read, so the switch must take effect at once.
        AccessSettings.Set(game.World, AccessOption.ColourSymbols, true);

        foreach (var block in blocks)
            Assert.Equal(ColourSymbols.Regions[ColourSymbols.IndexOf(Palette, block.color)], Shown(block));
        // One symbol per colour, and no two colours with the same one.
        var byColour = blocks.GroupBy(b => b.color.ToHex()).ToDictionary(g => g.Key, g => g.Select(Shown).Distinct().Single());
        // Single above fails for a colour with two symbols; equal counts here rule out two colours
        // sharing one.
        Assert.Equal(byColour.Count, byColour.Values.Distinct().Count());
        Assert.True(byColour.Count >= 4);

        AccessSettings.Set(game.World, AccessOption.ColourSymbols, false);
        Assert.All(blocks, b => Assert.Null(Shown(b)));
    }

    [Fact]
    public void Each_palette_colour_has_a_symbol_of_its_own()
    {
        var symbols = Palette.Select(c => ColourSymbols.IndexOf(Palette, c)).ToList();
        // A missing colour gives -1, which the distinct count below would accept as one more
        // symbol if it occurred once.
        Assert.DoesNotContain(-1, symbols);
        Assert.Equal(Palette.Count, symbols.Distinct().Count());
        Assert.Equal(-1, ColourSymbols.IndexOf(Palette, Color.Black));
    }

    [Fact]
    public void A_blackened_group_shows_no_symbol_and_gets_its_own_back_when_the_bomb_leaves_it()
    {
        using var game = PieceKit.Started();
        AccessSettings.Set(game.World, AccessOption.ColourSymbols, true);
        Draw(game, "RR......", "........", "........", "........", "........", "........", "........", "S.......");
        var ruby = PieceKit.Cell(game, 0, 0).placedTetrimoPiece!;
        // Read before the bomb arrives, so the end of the test can ask for this same symbol and
        // not just any.
        var own = Shown(ruby);
        Assert.NotNull(own);

        var bomb = PressButton(game)!;
        HoldOver(game, bomb, 0, 0);
        Assert.Equal(["KK......"], Picture(game, 1));
        Assert.Null(Shown(ruby));

        // Cell 4, 4 is empty on the drawn board, away from the ruby pair.
        MoveOver(game, 4, 4);
        Assert.Equal(["RR......"], Picture(game, 1));
        Assert.Equal(own, Shown(ruby));
    }

    [Fact]
    public void Through_a_merge_each_symbol_keeps_to_its_blocks_layer_and_order_and_shows_only_while_its_block_does()
    {
        using var game = PieceKit.Started();
        AccessSettings.Set(game.World, AccessOption.ColourSymbols, true);
        // Two ruby blocks on the board and a ruby pair dropped beside them by the keys: four merge.
        Draw(game, "........", "........", "........", "........", ".RR.....");
        // Clears the offer without a new set, so the ruby pair is the only shape there and the
        // first key picks it.
        PieceKit.Spawner.Reset(spawnNewTetrimos: false);
        PieceKit.Spawner.SpawnNewTetrimos([PieceKit.Shape(game, ["##"], null, PieceKit.Colour(PieceKit.Ruby)), null, null], willBeAnimated: false);
        game.Step();
        game.Host.PressKey(Key.One);
        game.Step();
        game.Host.PressKey(Key.Left);
        game.Step();
        // Taken before Enter drops the pair, so the list holds both the blocks on the board and
        // those about to join them.
        var watched = Blocks(game);
        game.Host.PressKey(Key.Enter);

        // Counts visible symbols on the merging layer. Without it the loop would also pass if
        // nothing ever merged.
        var slidOnTop = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            // Blocks vanish as they merge, so existence is tested again on each frame.
            foreach (var block in watched.Where(b => b.Exists()))
            {
                var body = block.pieceSprite;
                var symbol = block.symbol!.renderer;
                Assert.Equal(body.SortingLayer, symbol.SortingLayer);
                Assert.Equal(body.SortingOrder, symbol.SortingOrder);
                Assert.Equal(body.IsVisible, symbol.IsVisible);
                Assert.Equal(block.Transform.Position.X, symbol.Transform.Position.X, 5);
                if (symbol.IsVisible && body.SortingLayer == GameSortingLayers.MergingPiece)
                    slidOnTop++;
            }
        }

        Assert.True(slidOnTop > 0, "no block was seen sliding with its symbol");
        // The range keeps only the fifth row, the one with the rubies, which must be empty after
        // the merge.
        Assert.Equal(["........"], Picture(game, 5)[4..]);
        // A symbol is drawn after its own block at the same order: it joined the world after the block's sprite.
        var renderers = All<SpriteRenderer>(game);
        foreach (var block in Blocks(game))
            Assert.True(renderers.IndexOf(block.symbol!.renderer) > renderers.IndexOf(block.pieceSprite));
    }
}
