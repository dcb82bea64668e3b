/*
 * Checks how blocks live on the cells of the board: placing, replacing and clearing them, saving
 * and restoring them, and emptying the board for a new match, plus where the spawn plates stand.
 * Each test takes a started game from PieceKit, sets up cells by row and column, and then calls
 * the grid, a cell or the match controller directly. The restore tests pass the result of
 * Serialize back to Deserialize, in two of them after altering it so that it must be refused.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class BoardBlocksTests
{
    [Fact]
    public void A_placed_block_becomes_the_cells_child_drawn_above_it_and_a_new_face_leaves_the_old_block_alone()
    {
        using var game = PieceKit.Started();
        var cell = PieceKit.Cell(game, 1, 1);
        var first = PieceKit.Place(game, 1, 1);
        var position = first.Transform.Position;

        Assert.Same(cell.Object, first.Object.Parent);
        Assert.Equal(position, first.Transform.Position);
        Assert.Equal(cell.normalSpriteRenderer.SortingOrder + GridPiece.PlacedPieceSortingOffset, first.SortingOrder);

        // Placing over a filled cell only moves the cell's reference to the new block. The old one
        // lives on, so whoever replaces a block has to remove the old one.
        var second = PieceKit.Place(game, 1, 1);
        Assert.True(first.Exists());
        Assert.Same(second, cell.placedTetrimoPiece);

        // Unlike a replacement, clearing the face destroys the block the cell holds, and it counts
        // as gone without another frame.
        cell.SetFace(null);
        Assert.False(second.Exists());
        Assert.False(cell.IsFilled());
    }

    [Fact]
    public void A_saved_board_comes_back_with_its_colours_and_same_colour_neighbours_linked()
    {
        using var game = PieceKit.Started();
        PieceKit.Place(game, 4, 2, PieceKit.Ruby);
        PieceKit.Place(game, 4, 3, PieceKit.Ruby);
        PieceKit.Place(game, 5, 3, PieceKit.Amber);
        var saved = game.Grid.Serialize();

        // Emptied and checked first, so the blocks found afterwards can only come from the saved
        // data.
        game.Grid.ClearGrid();
        Assert.True(game.Grid.IsClear());
        game.Grid.Deserialize(saved);

        var left = PieceKit.Cell(game, 4, 2).placedTetrimoPiece!;
        var right = PieceKit.Cell(game, 4, 3).placedTetrimoPiece!;
        var below = PieceKit.Cell(game, 5, 3).placedTetrimoPiece!;
        Assert.Equal((PieceKit.Ruby, PieceKit.Ruby, PieceKit.Amber), (left.color, right.color, below.color));
        Assert.Equal(3, game.Grid.gridPieces.Count(c => c.IsFilled()));
        // A link has two sides, and both blocks must show theirs. The amber block at (5, 3) lies
        // right under the ruby one at (4, 3), yet differs in colour and stays unlinked.
        Assert.True(left.interlocks.right.Active && right.interlocks.left.Active);
        Assert.False(right.interlocks.bottom.Active || below.interlocks.top.Active);
        // Empty cells get a record too: there is one per cell although only three are filled.
        Assert.Equal(game.Grid.gridPieces.Count, saved.gridPiecesData.Length);
    }

    [Fact]
    public void A_saved_board_of_another_cell_scale_fails_after_its_blocks_are_restored()
    {
        using var game = PieceKit.Started();
        PieceKit.Place(game, 0, 0, PieceKit.Emerald);
        var saved = game.Grid.Serialize();
        // Only the cell scale is changed; the block records stay valid, so the failure comes from
        // the configuration alone.
        saved.gridConfiguration = new GridConfiguration { gridPieceScale = new Vector3(0.5f, 0.5f, 1f) };

        var error = Assert.Throws<InvalidDataException>(() => game.Grid.Deserialize(saved));

        Assert.Equal(Grid.ConfigurationMismatchLine, error.Message);
        // The exception does not leave an empty board, so a caller that catches it still has
        // blocks to clear.
        Assert.True(PieceKit.Cell(game, 0, 0).IsFilled());
        Assert.Contains(game.Host.Log.Entries, e => e.Message == Grid.ConfigurationMismatchLine);
    }

    [Fact]
    public void A_saved_board_with_fewer_cell_records_than_cells_fails()
    {
        using var game = PieceKit.Started();
        var saved = game.Grid.Serialize();
        // Keeps records 0 to 9, far fewer than the board has cells.
        saved.gridPiecesData = saved.gridPiecesData[..10];

        Assert.Throws<InvalidDataException>(() => game.Grid.Deserialize(saved));
    }

    [Fact]
    public void A_new_match_empties_the_board_and_offers_a_fresh_set_without_the_old_one()
    {
        using var game = PieceKit.Started();
        // Rows count from the top and '#' marks a filled cell: 8 blocks in row 0 and 4 in row 1,
        // 12 in all.
        PieceKit.Fill(game, "########", "#.#.#.#.");
        var oldSet = PieceKit.Spawner.GetCurrentSpawnedTetrimos();
        // ToList runs the query now. Left lazy, it would look at the cells after StartMatch and
        // find no blocks to check.
        var oldBlocks = game.Grid.gridPieces.Where(c => c.IsFilled()).Select(c => c.placedTetrimoPiece!).ToList();
        // Any value other than 1 would do: reading 1 afterwards shows that the counter was reset
        // and one set was then offered.
        PieceKit.Spawner.spawns = 7;

        game.Controller.StartMatch(resumeMatch: false);

        Assert.True(game.Grid.IsClear());
        Assert.All(oldSet, s => Assert.False(s.Exists()));
        Assert.Equal(1, PieceKit.Spawner.spawns);
        Assert.All(PieceKit.Spawner.spawnedTetrimos, s => Assert.True(s.Exists()));
        // The old shapes must be gone as soon as StartMatch returns, while the old blocks are
        // checked only after one more frame.
        game.Step();
        Assert.All(oldBlocks, b => Assert.False(b.Exists()));
    }

    [Fact]
    public void The_spawn_plates_stand_side_by_side_below_the_board_inside_the_view()
    {
        using var game = PieceKit.Started();
        var camera = ChromaMerge.Engine.Rendering.Camera.Main(game.World)!;
        // Takes the last cell as one of the bottom row; world Y grows upwards, so Min.Y is its
        // lower edge.
        var boardBottom = game.Grid.gridPieces[^1].boxColl.Bounds.Min.Y - game.Data.Board.PlateMargin;
        var plates = PieceKit.Spawner.tetrimoSpawnPoints.Select(p => p.sr.WorldBox.Bounds).ToList();

        Assert.All(plates, b => Assert.True(b.Max.Y < boardBottom, $"plate top {b.Max.Y} under board bottom {boardBottom}"));
        // Pairs each plate with its right neighbour; the strict comparison rules out plates that
        // touch or overlap.
        Assert.All(plates.Zip(plates.Skip(1)), p => Assert.True(p.First.Max.X < p.Second.Min.X));
        var left = camera.WorldToScreen(plates[0].Min);
        var right = camera.WorldToScreen(plates[^1].Max);
        // The row must begin in the left tenth of the screen and end in the right tenth, so it
        // spans at least 80% of the width without leaving the view.
        Assert.InRange(left.X, 0f, game.World.ScreenWidth * 0.1f);
        Assert.InRange(right.X, game.World.ScreenWidth * 0.9f, game.World.ScreenWidth);
        Assert.True(left.Y > 0f, "the plates end above the bottom of the view");
        foreach (var shape in PieceKit.Spawner.spawnedTetrimos)
        {
            var box = shape!.GetComponent<ChromaMerge.Engine.Physics2D.BoxCollider2D>()!.Bounds;
            // A shape and its plate share the same slot index. Since both boxes are axis-aligned,
            // two opposite corners are enough to show that the shape lies inside.
            var plate = plates[Array.IndexOf(PieceKit.Spawner.spawnedTetrimos, shape)];
            Assert.True(plate.Contains(box.Min) && plate.Contains(box.Max), $"shape {box} inside plate {plate}");
        }
    }
}
