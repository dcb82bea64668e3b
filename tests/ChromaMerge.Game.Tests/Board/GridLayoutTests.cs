/*
 * Checks the board's grid of cells through a headless game: neighbour lookup, indexing, names,
 * positions, colliders, a second layout and highlighting. Launch builds a board of the asked size
 * and runs one frame, and the tests then read the state of the Grid and its GridPiece cells.
 * Expected values are worked out from row and column numbers, with row 0 on top and the list index
 * equal to row * columns + column. The Relayout component lays the board out from inside a frame,
 * because old cells still exist until that frame has ended.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Tests.Board;

public sealed class GridLayoutTests
{
    /// <summary>
    /// Vectors that must find no neighbour: two diagonals, zero, one twice too long, and (0.01, 1),
    /// which is nearly Up. As an offset of 1e-6 is accepted further down, the lookup's tolerance
    /// has to lie between that and 0.01.
    /// </summary>
    private static readonly Vector2[] NotADirection = [new(1f, 1f), new(-1f, -1f), Vector2.Zero, new(0f, 2f), new(0.01f, 1f)];

    /// <summary>Lays the board out again inside a frame, noting what the old cells looked like right after.</summary>
    private sealed class Relayout : Component
    {
        public List<GridPiece> Old = [];
        public bool OldCellsPresentAfterLayout;

        protected override void OnTick()
        {
            // A filled list marks the layout as done, so later ticks do not lay the board out
            // again.
            if (Old.Count > 0)
                return;
            var grid = Grid.instance!;
            // Copied into a new list before the layout, because afterwards the grid's own list
            // names the new cells.
            Old = [.. grid.gridPieces];
            grid.GenerateGrid();
            // Read in the same tick, before the frame ends. TrueForAll is also true for an empty
            // list, so the test checks the count of Old as well.
            OldCellsPresentAfterLayout = Old.TrueForAll(p => p.Exists());
        }
    }

    private static HeadlessGame Launch(int rows, int columns, float gap = 0f)
    {
        var game = new HeadlessGame(HeadlessGame.WithBoard(rows, columns, gap));
        // One frame runs before the game is handed over, so the tests see the board after it. The
        // caller owns the game and has to dispose of it.
        game.Step();
        return game;
    }

    [Fact]
    public void A_one_by_one_board_has_no_neighbour_in_any_direction()
    {
        using var game = Launch(1, 1);
        var cell = Assert.Single(game.Grid.gridPieces);
        foreach (var direction in BoardDirections.All.Concat(NotADirection))
        {
            // The two lookups must agree: null from the one goes with false from the other, for
            // real directions and for vectors that are none.
            Assert.Null(cell.GetAdiacentGridPieceByDirection(direction));
            Assert.False(cell.HasAdiacentPieceAtDirection(direction));
        }
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(5, 3)]
    [InlineData(8, 8)]
    [InlineData(1, 4)]
    [InlineData(4, 1)]
    public void Every_cell_finds_exactly_the_neighbours_its_row_and_column_give(int rows, int columns)
    {
        using var game = Launch(rows, columns);
        var cells = game.Grid.gridPieces;
        // The bounds are checked before indexing, since a column past the end would land in the
        // next row: on a 3 by 5 board (0, 5) gives index 5, which is the cell (1, 0).
        GridPiece? At(int r, int c) => r >= 0 && r < rows && c >= 0 && c < columns ? cells[r * columns + c] : null;

        foreach (var cell in cells)
        {
            // The names read crosswise: the index within a column is the row number, and the index
            // within a row is the column number.
            int r = cell.indexInColumn, c = cell.indexInRow;
            Assert.Same(At(r - 1, c), cell.GetAdiacentGridPieceByDirection(BoardDirections.Up));
            Assert.Same(At(r + 1, c), cell.GetAdiacentGridPieceByDirection(BoardDirections.Down));
            Assert.Same(At(r, c - 1), cell.GetAdiacentGridPieceByDirection(BoardDirections.Left));
            Assert.Same(At(r, c + 1), cell.GetAdiacentGridPieceByDirection(BoardDirections.Right));
            foreach (var direction in NotADirection)
                Assert.Null(cell.GetAdiacentGridPieceByDirection(direction));

            // Boards one cell high or wide are left out, as their first and last row or column
            // coincide. On a 1 by 4 board the first cell would count two outer sides and expect
            // two neighbours, but it has one.
            if (rows >= 2 && columns >= 2)
            {
                // On a 3 by 5 board (0, 0) gives 1 + 1, a corner with two neighbours; (0, 2) gives
                // 1 + 0, an edge with three; (1, 2) gives 0, an inner cell with four.
                var outerSides = (r == 0 || r == rows - 1 ? 1 : 0) + (c == 0 || c == columns - 1 ? 1 : 0);
                var expected = outerSides switch { 2 => 2, 1 => 3, _ => 4 }; // corner, edge, inner
                Assert.Equal(expected, BoardDirections.All.Count(cell.HasAdiacentPieceAtDirection));
            }
        }
    }

    [Fact]
    public void A_direction_off_by_float_noise_still_counts_as_that_direction()
    {
        using var game = Launch(3, 3);
        // With three columns, index 4 is row 1, column 1, and index 1 is row 0, column 1, the cell
        // straight above it.
        var centre = game.Grid.gridPieces[4];
        Assert.Same(game.Grid.gridPieces[1], centre.GetAdiacentGridPieceByDirection(new Vector2(1e-6f, 1f - 1e-6f)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(7, 3)]
    [InlineData(8, 8)]
    public void Rows_columns_and_the_list_hold_the_same_cell_at_each_index(int rows, int columns)
    {
        using var game = Launch(rows, columns);
        var grid = game.Grid;

        Assert.Equal(rows, grid.rows.Length);
        Assert.Equal(columns, grid.columns.Length);
        Assert.Equal(rows * columns, grid.gridPieces.Count);
        // A row holds as many cells as there are columns, and a column as many as there are rows.
        // The boards that are not square would show a mix-up of the two.
        Assert.All(grid.rows, s => Assert.Equal((columns, GridPiecesSet.Type.row), (s.gridPieces.Length, s.setType)));
        Assert.All(grid.columns, s => Assert.Equal((rows, GridPiecesSet.Type.column), (s.gridPieces.Length, s.setType)));
        Assert.All(grid.rows.Concat(grid.columns), s => Assert.Same(grid, s.parentGrid));
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                // On the 3 by 7 board, i = 2 and j = 4 reach one cell by three ways: rows[2] at 4,
                // columns[4] at 2, and the list at 2 * 7 + 4 = 18.
                var cell = grid.rows[i].gridPieces[j];
                Assert.Same(cell, grid.columns[j].gridPieces[i]);
                Assert.Same(cell, grid.gridPieces[i * columns + j]);
                Assert.Equal((j, i), (cell.indexInRow, cell.indexInColumn));
            }
        }
    }

    [Fact]
    public void Cell_names_follow_their_row_and_column_with_the_leading_space()
    {
        // Twelve columns take the names to two digits, so the last cell ends in 11.
        using var game = Launch(3, 12);
        var grid = game.Grid;
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 12; c++)
                Assert.Equal($" piece_row_{r} piece_col_{c}", grid.rows[r].gridPieces[c].Name);
        }

        Assert.Equal(" piece_row_2 piece_col_11", grid.gridPieces[^1].Name);
        Assert.All(grid.gridPieces, p => Assert.Same(grid.gridPiecesContainer.Transform, p.Transform.Parent));
    }

    [Theory]
    [InlineData(1, 1, 0f)]
    [InlineData(2, 5, 0f)]
    [InlineData(5, 2, 0f)]
    [InlineData(8, 8, 0f)]
    [InlineData(4, 3, 0.1f)]
    public void The_centre_of_the_cells_lies_where_the_container_started(int rows, int columns, float gap)
    {
        using var game = Launch(rows, columns, gap);
        var grid = game.Grid;
        // The cells are evenly spaced, so the mean of their positions is the centre of the board.
        // The sum gathers float error, hence the approximate comparison below.
        var mean = grid.gridPieces.Aggregate(Vector3.Zero, (sum, p) => sum + p.Transform.Position) / grid.gridPieces.Count;

        Assert.True(Approx.Equal(grid.gridPiecesContainer.originalPos, mean), $"centre {mean}, expected {grid.gridPiecesContainer.originalPos}");
        // Ties originalPos to the layout data, so the check above does not rest on the grid's own
        // value alone.
        Assert.True(Approx.Equal(game.Data.Layout.BoardContainerPosition, grid.gridPiecesContainer.originalPos));
    }

    [Fact]
    public void Row_zero_is_on_top_columns_go_right_and_cells_sit_one_pitch_apart()
    {
        const float gap = 0.1f;
        using var game = Launch(2, 2, gap);
        var grid = game.Grid;
        // A cell's size is the cell size times its scale on that axis. The pitch from centre to
        // centre is this size plus the gap.
        var width = game.Data.Board.CellSize * game.Data.Board.GridPieceScale.X;
        var height = game.Data.Board.CellSize * game.Data.Board.GridPieceScale.Y;
        var topLeft = grid.rows[0].gridPieces[0].Transform.Position;

        Assert.True(Approx.Equal(topLeft + new Vector3(width + gap, 0f, 0f), grid.rows[0].gridPieces[1].Transform.Position));
        // Y grows upwards, so the next row is found by subtracting the pitch.
        Assert.True(Approx.Equal(topLeft - new Vector3(0f, height + gap, 0f), grid.rows[1].gridPieces[0].Transform.Position));
        Assert.All(grid.gridPieces, p => Assert.Equal(game.Data.Board.GridPieceScale, p.Transform.LocalScale));
    }

    [Fact]
    public void Cell_colliders_are_off_after_their_first_frame_so_the_pointer_never_hits_a_cell()
    {
        using var game = Launch(8, 8);
        // A second frame, after the one in Launch, precedes the collider checks.
        game.Step();
        var cell = game.Grid.gridPieces[10];
        var centre = cell.Transform.Position;

        Assert.False(cell.boxColl.Enabled);
        Assert.Equal(centre, cell.spawnPosition);
        Assert.True(cell.GetWidth() > 0f); // still measures
        // The ray is aimed at the cell's own centre, where a collider left on would be hit.
        Assert.Null(game.World.RaycastPoint(new Vector2(centre.X, centre.Y)));
    }

    [Fact]
    public void A_second_layout_reuses_the_names_and_removes_the_old_cells_only_at_the_end_of_its_frame()
    {
        using var game = Launch(3, 4);
        // ToList reads the names now; a lazy query would run after the second layout and compare
        // the new names with themselves.
        var firstNames = game.Grid.gridPieces.Select(p => p.Name).ToList();
        var relayout = game.World.CreateObject("relayout").AddComponent<Relayout>();

        game.Step(); // the helper's first tick lays the board out again

        Assert.Equal(12, relayout.Old.Count);
        Assert.True(relayout.OldCellsPresentAfterLayout);
        Assert.All(relayout.Old, p => Assert.False(p.Exists()));
        Assert.Equal(firstNames, game.Grid.gridPieces.Select(p => p.Name));
        Assert.Empty(game.Grid.gridPieces.Intersect(relayout.Old));
        // Twelve and not twenty-four: the old cells have left the container as well as the list.
        Assert.Equal(12, game.Grid.gridPiecesContainer.Transform.ChildCount);
    }

    [Fact]
    public void A_relayout_after_a_move_of_the_container_centres_the_board_again()
    {
        using var game = Launch(3, 3);
        var container = game.Grid.gridPiecesContainer;
        container.Transform.Position += new Vector3(5f, -2f, 0f);

        game.Grid.GenerateGrid();
        // Nine is the cell count of the 3 by 3 board. The mean is held against originalPos and not
        // against the position the container was moved to.
        var mean = game.Grid.gridPieces.Aggregate(Vector3.Zero, (sum, p) => sum + p.Transform.Position) / 9f;

        Assert.True(Approx.Equal(container.originalPos, mean));
    }

    [Fact]
    public void Highlighting_shows_only_the_chosen_cells_and_turning_off_hides_every_one()
    {
        using var game = Launch(3, 3);
        var grid = game.Grid;
        var chosen = new HashSet<GridPiece> { grid.gridPieces[0], grid.gridPieces[4] };
        // ActiveSelf reads the highlight object's own switch, whatever the state of its parents.
        bool Shown(GridPiece p) => p.highlightedSpriteRenderer.Object.ActiveSelf;

        Assert.DoesNotContain(grid.gridPieces, Shown);
        grid.HighlightGridPieces(chosen);
        // Where keeps the order of the list, so the indexes come out ascending however the set
        // orders its cells.
        Assert.Equal([0, 4], grid.gridPieces.Where(Shown).Select(p => grid.gridPieces.IndexOf(p)));
        grid.TurnOffHighlightedGridPieces();
        Assert.DoesNotContain(grid.gridPieces, Shown);
    }

    [Fact]
    public void The_cell_template_draws_the_cell_art_on_the_board_layer_with_hidden_extras()
    {
        using var game = Launch(1, 1);
        var cell = game.Grid.gridPieces[0];

        Assert.Equal("cell", cell.normalSpriteRenderer.Sprite?.RegionName);
        Assert.Equal("board", cell.normalSpriteRenderer.SortingLayer);
        Assert.Equal(game.Data.Board.CellColor, cell.normalSpriteRenderer.Color);
        Assert.True(cell.normalSpriteRenderer.SortingLayerIndex > SortingLayers.Of(game.World).DefaultIndex);
        Assert.False(cell.cleanRowAnimation.ActiveSelf);
        Assert.False(cell.highlightedSpriteRenderer.Object.ActiveSelf);
        // The highlight needs the higher order, or it could be hidden by the normal sprite when
        // turned on.
        Assert.True(cell.highlightedSpriteRenderer.SortingOrder > cell.normalSpriteRenderer.SortingOrder);
    }
}
