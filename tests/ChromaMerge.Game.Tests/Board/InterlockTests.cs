/*
 * Checks how blocks of one colour find each other: the links shown between neighbours, the group
 * flooded from a seed block, and the distinct groups that a set of moved blocks belongs to. Tests
 * place blocks through Drawn, a board written as text, or straight through PieceKit, then call
 * TetrimoInterlocker or build an InterlockedPiecesSet. A join has two links, one on each of the
 * blocks that meet, so link tests look at both sides. Two tests fill an 8 by 8 board from a seeded
 * Random and compare the result with a separate model, a plain flood fill or a table of
 * neighbours.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Tests.Pieces;

namespace ChromaMerge.Game.Tests.Board;

public sealed class InterlockTests
{
    private static readonly Color Red = PieceKit.Ruby;
    private static readonly Color Blue = PieceKit.Sapphire;
    /// <summary>
    /// The linking test draws from all three colours, the flood fill test only from the first two.
    /// </summary>
    private static readonly Color[] Palette = [PieceKit.Ruby, PieceKit.Sapphire, PieceKit.Emerald];

    /// <summary>A board drawn as text, one string per row from the top: 'R', 'B', 'G' are blocks, '.' is empty.</summary>
    private sealed class Drawn
    {
        /// <summary>
        /// Text is read only as far as it goes, so an empty string skips a row and cells past the
        /// end of a string stay empty. The rows "", "", "", ".R.B" place blocks at (3, 1) and (3,
        /// 3).
        /// </summary>
        public Drawn(HeadlessGame game, params string[] rows)
        {
            for (var r = 0; r < rows.Length; r++)
            {
                for (var c = 0; c < rows[r].Length; c++)
                {
                    // An empty cell gets no entry, so asking the indexer for it throws. A block
                    // destroyed later keeps its entry, which lets tests still refer to it.
                    if (rows[r][c] != '.')
                        Blocks[(r, c)] = PieceKit.Place(game, r, c, ColourOf(rows[r][c]));
                }
            }
        }

        public Dictionary<(int Row, int Column), TetrimoPiece> Blocks { get; } = [];

        public TetrimoPiece this[int row, int column] => Blocks[(row, column)];

        public TetrimoPiece[] All => [.. Blocks.Values];

        private static Color ColourOf(char mark) => mark switch
        {
            'R' => PieceKit.Ruby,
            'B' => PieceKit.Sapphire,
            'G' => PieceKit.Emerald,
            _ => throw new ArgumentException($"Unknown block mark '{mark}'."),
        };
    }

    /// <summary>
    /// A new interlocker is made per call, so nothing carries over from one linking to the next.
    /// </summary>
    private static void LinkAll(params TetrimoPiece[] pieces) =>
        new TetrimoInterlocker().InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor(pieces);

    private static Vector2 Flat(TetrimoPiece piece) => new(piece.Transform.Position.X, piece.Transform.Position.Y);

    /// <summary>
    /// The side has to be one of the four board directions; a null lookup would throw here.
    /// </summary>
    private static bool Shown(TetrimoPiece piece, Vector2 side) => piece.interlocks.GetInterlockByVector(side)!.Active;

    /// <summary>The flood fill exactly as first written: every sighting queued, repeats handled again, added once.</summary>
    private static List<TetrimoPiece> FloodFillWithRepeats(TetrimoPiece seed)
    {
        var result = new List<TetrimoPiece>();
        var queue = new List<TetrimoPiece> { seed };
        while (queue.Count > 0)
        {
            // Taking from the front and adding at the back makes the fill breadth first.
            var item = queue[0];
            foreach (var neighbour in item.GetAdiacentTetrimoPiecesOfTheSameColor())
            {
                // Checked against the result and not the queue, so a block can be queued twice: in
                // a 2 by 2 square the corner opposite the seed is queued by both of its
                // neighbours. The fill still ends, as a block already in the result is not queued
                // again.
                if (!result.Contains(neighbour.piece!))
                    queue.Add(neighbour.piece!);
            }

            // Remove takes out the first match, which is the entry at the front, so later repeats
            // of the same block stay queued.
            queue.Remove(item);
            if (!result.Contains(item))
                result.Add(item);
        }

        return result;
    }

    [Fact]
    public void A_square_seeded_at_its_lower_left_lists_seed_then_above_then_right_then_the_opposite_corner()
    {
        using var game = PieceKit.Started();
        // Three empty rows put the square on rows 3 and 4, columns 2 and 3.
        var board = new Drawn(game, "", "", "", "..RR", "..RR");

        var set = new InterlockedPiecesSet(board[4, 2]);

        // Neighbours are visited up, down, left, right, so the seed (4, 2) finds (3, 2) and then
        // (4, 3). The corner (3, 3) comes last, reached through them. The comparison is of
        // sequences, so the order counts.
        Assert.Equal([board[4, 2], board[3, 2], board[4, 3], board[3, 3]], set);
        Assert.False(set.mergeCompleted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_breadth_first_group_matches_the_repeat_queueing_flood_fill_on_crowded_boards(int seed)
    {
        using var game = PieceKit.Started();
        var random = new Random(seed);
        var pieces = new List<TetrimoPiece>();
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                // About four cells in five are filled, with two colours only. This gives large
                // groups with many loops, where the plain fill meets blocks repeatedly.
                if (random.NextDouble() < 0.8)
                    pieces.Add(PieceKit.Place(game, r, c, Palette[random.Next(2)]));
            }
        }

        // Using each block as the seed compares the order of the group from each starting point,
        // not just its members.
        foreach (var piece in pieces)
            Assert.Equal(FloodFillWithRepeats(piece), new InterlockedPiecesSet(piece));
    }

    [Fact]
    public void A_red_block_between_red_and_blue_links_only_with_red_on_both_sides()
    {
        using var game = PieceKit.Started();
        var board = new Drawn(game, "", "", "", ".R.B");
        var middle = PieceKit.Place(game, 3, 2, Red);

        // Only the middle block is passed in, so a link on its red neighbour shows that linking
        // also sets the facing side of the other block.
        LinkAll(middle);

        Assert.True(Shown(middle, BoardDirections.Left));
        Assert.True(Shown(board[3, 1], BoardDirections.Right));
        Assert.False(Shown(middle, BoardDirections.Right));
        Assert.False(Shown(board[3, 3], BoardDirections.Left));
        Assert.False(Shown(middle, BoardDirections.Up));
        Assert.False(Shown(middle, BoardDirections.Down));
    }

    [Fact]
    public void A_different_colour_placed_next_to_a_linked_side_hides_the_links_on_both_sides()
    {
        using var game = PieceKit.Started();
        var board = new Drawn(game, "", "", "RR");
        LinkAll(board.All);
        Assert.True(Shown(board[2, 0], BoardDirections.Right));

        // Destroyed at once, because the blue block takes the same cell without a frame in
        // between.
        board[2, 1].DestroySelf(immediate: true);
        var blue = PieceKit.Place(game, 2, 1, Blue);
        // The red block is not passed in, yet its side that faces the blue one must end up hidden.
        LinkAll(blue);

        Assert.False(Shown(board[2, 0], BoardDirections.Right));
        Assert.False(Shown(blue, BoardDirections.Left));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(11)]
    public void After_linking_a_link_shows_exactly_where_a_same_colour_block_is_on_that_side(int seed)
    {
        using var game = PieceKit.Started();
        var random = new Random(seed);
        // The model to compare with: null stands for an empty cell.
        var grid = new TetrimoPiece?[8, 8];
        var pieces = new List<TetrimoPiece>();
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (random.NextDouble() < 0.6)
                    pieces.Add(grid[r, c] = PieceKit.Place(game, r, c, Palette[random.Next(Palette.Length)]));
            }
        }

        LinkAll([.. pieces]);

        (int Dr, int Dc, Vector2 Side)[] sides =
            [(-1, 0, BoardDirections.Up), (1, 0, BoardDirections.Down), (0, -1, BoardDirections.Left), (0, 1, BoardDirections.Right)];
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (grid[r, c] is not { } piece)
                    continue;
                foreach (var (dr, dc, side) in sides)
                {
                    var (nr, nc) = (r + dr, c + dc);
                    // Cells beyond the edge count as empty, the same as cells without a block.
                    var neighbour = nr is >= 0 and < 8 && nc is >= 0 and < 8 ? grid[nr, nc] : null;
                    // An empty side expects no link. This relies on the blocks being freshly
                    // placed, since linking leaves the sides that face empty cells as they were.
                    var expected = neighbour is not null && neighbour.color == piece.color;
                    Assert.True(expected == Shown(piece, side), $"block ({r}, {c}) towards {side}: expected shown = {expected}");
                }
            }
        }
    }

    [Fact]
    public void A_shown_link_bridges_the_gap_drawn_beneath_both_blocks_it_joins()
    {
        using var game = PieceKit.Started();
        // An L of three blocks, (2, 1), (2, 2) and (3, 1), gives one join across and one down.
        var board = new Drawn(game, "", "", ".RR", ".R.");

        LinkAll(board.All);

        // Four links for two joins: right and left for the one across, bottom and top for the one
        // down.
        var bridges = new[] { board[2, 1].interlocks.right, board[2, 2].interlocks.left, board[2, 1].interlocks.bottom, board[3, 1].interlocks.top };
        Assert.All(bridges, link => Assert.True(link.Active));
        foreach (var link in bridges)
        {
            var renderer = link.spriteRenderer;
            Assert.Equal(board[2, 1].pieceSprite.SortingLayer, renderer.SortingLayer);
            // On the same layer the order decides, so a link must be lower than each of the blocks
            // to be drawn beneath them all.
            Assert.All(board.All, p => Assert.True(renderer.SortingOrder < p.pieceSprite.SortingOrder));
            Assert.Equal(board[2, 1].color, renderer.Color);
        }

        // The midpoint of the two block centres is the middle of the gap, and the link's box has
        // to be centred on it.
        var between = Vector2.Lerp(Flat(board[2, 1]), Flat(board[2, 2]), 0.5f);
        Assert.True(Approx.Equal(between, board[2, 1].interlocks.right.spriteRenderer.WorldBox.Center));
    }

    [Fact]
    public void A_corner_block_skips_the_edges_and_still_links_inwards()
    {
        using var game = PieceKit.Started();
        var board = new Drawn(game, "RR", "R.");

        LinkAll(board[0, 0]);

        Assert.True(Shown(board[0, 0], BoardDirections.Right));
        Assert.True(Shown(board[0, 0], BoardDirections.Down));
        Assert.False(Shown(board[0, 0], BoardDirections.Up));
        Assert.False(Shown(board[0, 0], BoardDirections.Left));
        Assert.True(Shown(board[0, 1], BoardDirections.Left));
        Assert.True(Shown(board[1, 0], BoardDirections.Up));
    }

    [Fact]
    public void Linking_leaves_the_links_that_face_an_empty_cell_as_they_were()
    {
        using var game = PieceKit.Started();
        var piece = PieceKit.Place(game, 4, 4, Red);
        // Set by hand, so that a side left alone can be told from one that linking has hidden.
        piece.interlocks.left.Active = true;

        LinkAll(piece);

        Assert.True(Shown(piece, BoardDirections.Left));
        Assert.False(Shown(piece, BoardDirections.Right));
    }

    [Fact]
    public void Diagonal_blocks_of_one_colour_are_neither_linked_nor_grouped()
    {
        using var game = PieceKit.Started();
        // The blocks (1, 0), (2, 1) and (3, 0) touch only at their corners.
        var board = new Drawn(game, "", "R.", ".R", "R.");

        LinkAll(board.All);

        Assert.All(board.All, p => Assert.All(p.interlocks.interlocks, l => Assert.False(l.Active)));
        Assert.All(board.All, p => Assert.Equal([p], new InterlockedPiecesSet(p)));
        Assert.All(board.All, p => Assert.Empty(p.GetAdiacentTetrimoPiecesOfTheSameColor()));
    }

    [Fact]
    public void A_destroyed_block_is_no_neighbour_and_its_side_counts_as_empty()
    {
        using var game = PieceKit.Started();
        var board = new Drawn(game, "", "RRR");
        LinkAll(board.All);

        // Destroyed at once, so the calls below, made without a frame in between, already find it
        // gone.
        board[1, 1].DestroySelf(immediate: true);
        LinkAll(board[1, 0]);

        Assert.Empty(board[1, 0].GetAdiacentTetrimoPiecesOfTheSameColor());
        // Without its middle the row falls apart into two groups of one block each.
        Assert.Equal([board[1, 0]], new InterlockedPiecesSet(board[1, 0]));
        Assert.Equal([board[1, 2]], new InterlockedPiecesSet(board[1, 2]));
        // A destroyed seed gives an empty group, not a group that holds only itself.
        Assert.Empty(new InterlockedPiecesSet(board[1, 1]));
    }

    [Fact]
    public void Same_colour_neighbours_come_up_down_left_right_each_with_its_direction()
    {
        using var game = PieceKit.Started();
        var board = new Drawn(game, "", ".R.", "RRR", ".R.");

        var neighbours = board[2, 1].GetAdiacentTetrimoPiecesOfTheSameColor();

        Assert.Equal([board[1, 1], board[3, 1], board[2, 0], board[2, 2]], neighbours.Select(n => n.piece));
        // The same order as the blocks above: BoardDirections.All runs up, down, left, right.
        Assert.Equal(BoardDirections.All, neighbours.Select(n => n.direction));
    }

    [Fact]
    public void A_neighbour_record_for_a_missing_block_stays_empty()
    {
        using var game = PieceKit.Started();
        var gone = PieceKit.Place(game, 0, 0);
        gone.DestroySelf(immediate: true);

        // A null block and a destroyed one have to be treated alike.
        foreach (var record in new[] { new AdiacentTetrimoPiece(null, BoardDirections.Up), new AdiacentTetrimoPiece(gone, BoardDirections.Left) })
        {
            Assert.Null(record.piece);
            // The direction is dropped together with the block, although Up and Left were passed
            // in.
            Assert.Equal(Vector2.Zero, record.direction);
        }
    }

    [Theory]
    [InlineData(new[] { "RR", "RR" }, new[] { 0, 3 }, new[] { 4 })]
    [InlineData(new[] { "RB", "GR" }, new[] { 0, 1, 2, 3 }, new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { "RRB", "..B" }, new[] { 2, 0, 1, 3 }, new[] { 2, 2 })]
    public void Moved_blocks_give_each_of_their_groups_once_in_the_order_of_the_first_moved_block_in_it(
        string[] rows, int[] movedIndexes, int[] expectedSizes)
    {
        using var game = PieceKit.Started();
        var board = new Drawn(game, rows);
        // A dictionary promises no order, so the blocks are sorted by row and then column to give
        // the indexes a fixed meaning. For "RRB", "..B" they stand for (0, 0), (0, 1), (0, 2) and
        // (1, 2).
        var ordered = board.Blocks.OrderBy(b => b.Key).Select(b => b.Value).ToArray();
        var moved = movedIndexes.Select(i => ordered[i]).ToArray();

        var sets = new TetrimoInterlocker().GetInterlockedPiecesSetsFromTetrimoPieces(moved);

        // Size plays no part here: "RB", "GR" yields four groups of a single block.
        Assert.Equal(expectedSizes, sets.Select(s => s.Count));
        // Keeps the moved blocks that head a group, in the order of the move. In the third case
        // the order is 2, 0, 1, 3: block 2 heads the blue pair, block 0 the red one, and blocks 1
        // and 3 are already in a group.
        var firstSeeds = moved.Where(m => sets.Any(s => ReferenceEquals(s[0], m)));
        Assert.Equal(sets.Select(s => s[0]), firstSeeds);
        // The sum of the sizes equals the distinct count only if no block is in two groups.
        Assert.Equal(sets.Sum(s => s.Count), sets.SelectMany(s => s).Distinct().Count());
    }
}
