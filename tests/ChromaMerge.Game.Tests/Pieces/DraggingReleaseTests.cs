/*
 * Checks what becomes of a released shape: whether its blocks may take their nearest cells, how
 * accepted blocks glide there, and what the game does once the move is over. The earlier tests set
 * a shape with Over and call CanBeReleasedOverGrid directly; that call also records each block's
 * lastNearestGridPiece, which they read afterwards. The later ones mostly work the pointer and
 * step frames until the shape has settled or the handler is free. A release passes only if each
 * block is near enough, its cell is empty and no two blocks share a cell, and each of these
 * conditions has a test of its own.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>
/// Cells are given as row and column from zero, and a shape's blocks are numbered along its rows.
/// "##" above "#." with block 0 over cell 3, 3 puts blocks 1 and 2 over 3, 4 and 4, 3.
/// </summary>
public sealed class DraggingReleaseTests
{
    /// <summary>Cells and blocks one unit wide with no gap: every cell centre is a whole or half number, so distances tie exactly.</summary>
    private static SceneData UnitBoard() =>
        HeadlessGame.ShippedData with { Board = HeadlessGame.ShippedData.Board with { GridPieceScale = Vector3.One, DistanceBetweenGroundPieces = 0f } };

    /// <summary>Puts the shape at full size with block 0 exactly over the cell, shifted by <paramref name="offset"/>.</summary>
    private static void Over(Tetrimo shape, GridPiece cell, Vector3 offset = default)
    {
        // PutAnchorOver itself moves and enlarges the shape and returns the position. Here, unlike
        // in DraggingKit.AnchorPosition, that change is meant to stay.
        var at = PlacementChooser.PutAnchorOver(shape, cell);
        shape.Transform.Position = at + offset;
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.8005f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1.2f, false)]
    public void A_block_passes_up_to_exactly_0_8_from_its_cell_and_fails_beyond(float distance, bool passes)
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, ["##", "#."]);

        // Straight up out of the board plane: the nearest cell stays the one underneath at any height.
        Over(shape, PieceKit.Cell(game, 3, 3), new Vector3(0f, 0f, distance));

        Assert.Equal(passes, shape.CanBeReleasedOverGrid());
        // The nearest cells are recorded whether or not the release passes, so this holds for all
        // four distances.
        Assert.Equal([PieceKit.Cell(game, 3, 3), PieceKit.Cell(game, 3, 4), PieceKit.Cell(game, 4, 3)],
            shape.tetrimoPieces.Select(p => p.lastNearestGridPiece));
    }

    /// <summary>
    /// Lifting each block in turn catches a test that looks only at the first or the last one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void One_block_too_far_fails_the_release_even_when_every_other_block_sits_on_its_cell(int lifted)
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, ["###"]);
        Over(shape, PieceKit.Cell(game, 5, 2));
        // Passing first shows that the lifted block alone causes the refusal below.
        Assert.True(shape.CanBeReleasedOverGrid());

        // 0.81 is just over the limit of 0.8, and lifting along Z leaves the block's nearest cell
        // the same.
        shape.tetrimoPieces[lifted].Transform.Position += new Vector3(0f, 0f, 0.81f);

        Assert.False(shape.CanBeReleasedOverGrid());
    }

    [Fact]
    public void Two_blocks_that_find_the_same_cell_fail_the_release_though_each_is_close_and_the_cell_free()
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, ["##"]);
        var cell = PieceKit.Cell(game, 2, 2);
        Over(shape, cell);
        // At a fifth of full size both blocks crowd around the centre of one cell. The assertions
        // after the release test show that they share it and lie within 0.8, so distance is not
        // what fails them.
        shape.Transform.LocalScale = shape.originalScale * 0.2f;
        shape.Transform.Position = cell.Transform.Position;

        Assert.False(shape.CanBeReleasedOverGrid());
        Assert.All(shape.tetrimoPieces, p => Assert.Same(cell, p.lastNearestGridPiece));
        Assert.All(shape.tetrimoPieces, p => Assert.True(Vector3.Distance(p.Transform.Position, cell.Transform.Position) < 0.8f));
    }

    [Fact]
    public void A_filled_nearest_cell_fails_the_release()
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, ["##"]);
        // With 6, 5 filled, a pair at 6, 4 would cover it and fails; at 6, 3 it covers 6, 3 and 6,
        // 4 and passes right beside it.
        PieceKit.Place(game, 6, 5);

        Over(shape, PieceKit.Cell(game, 6, 4));
        Assert.False(shape.CanBeReleasedOverGrid());
        Over(shape, PieceKit.Cell(game, 6, 3));
        Assert.True(shape.CanBeReleasedOverGrid());
    }

    /// <summary>
    /// Each expected cell has the lowest row and column of its group. A search that replaces its
    /// best cell only for a strictly smaller distance gives this; accepting equal distances would
    /// pick the last one.
    /// </summary>
    public static TheoryData<string, (int Row, int Column)[], (int Row, int Column)> Ties => new()
    {
        // case, the cells the block lies exactly between, the one it must take
        { "left and right", [(2, 3), (2, 4)], (2, 3) },
        { "above and below", [(4, 6), (5, 6)], (4, 6) },
        { "four corners", [(6, 1), (6, 2), (7, 1), (7, 2)], (6, 1) },
    };

    [Theory]
    [MemberData(nameof(Ties))]
    public void A_block_exactly_between_cells_takes_the_one_earlier_in_the_board_list(string @case, (int Row, int Column)[] between, (int Row, int Column) expected)
    {
        using var game = PieceKit.Started(UnitBoard());
        var shape = PieceKit.Shape(game, ["#"]);
        // The mean of the centres is the point between them: 0.5 from each of two neighbours, or
        // about 0.71 from each of four cells that meet at a corner.
        var middle = between.Aggregate(Vector3.Zero, (sum, rc) => sum + PieceKit.Cell(game, rc.Row, rc.Column).Transform.Position) / between.Length;
        // Distinct compares the floats exactly, because the slightest difference would settle the
        // choice by distance and the tie would go untested.
        var distances = between.Select(rc => Vector3.Distance(middle, PieceKit.Cell(game, rc.Row, rc.Column).Transform.Position)).Distinct().ToArray();
        Assert.True(distances.Length == 1, $"{@case}: the distances differ: {string.Join(", ", distances)}");

        shape.Transform.Position = middle;
        // Called only for its effect on lastNearestGridPiece; whether the release passes does not
        // matter here.
        shape.CanBeReleasedOverGrid();

        Assert.Same(PieceKit.Cell(game, expected.Row, expected.Column), shape.tetrimoPieces[0].lastNearestGridPiece);
    }

    [Fact]
    public void Dropped_blocks_glide_onto_their_cells_at_five_units_a_second_and_the_cells_take_them()
    {
        using var game = PieceKit.Started();
        // The two single blocks stay on offer, so placing the pair does not use up the set.
        PieceKit.Offer(game, ["##"], ["#"], ["#"]);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var cells = new[] { PieceKit.Cell(game, 4, 2), PieceKit.Cell(game, 4, 3) };
        // The offset is 0.5 long, as 0.09 + 0.16 = 0.25, which is inside the limit of 0.8.
        var offset = new Vector3(0.3f, -0.4f, 0f); // 0.5 units off, still nearest to the cells below
        DraggingKit.HoldOver(game, shape, DraggingKit.AnchorPosition(shape, cells[0]) + offset);
        // Taken while the shape exists, since the blocks are still checked after it has gone.
        var pieces = shape.tetrimoPieces;

        float Gap() => Vector3.Distance(pieces[0].Transform.Position, cells[0].Transform.Position);
        Assert.Equal(0.5f, Gap(), 3);

        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        var gaps = new List<float> { Gap() };
        // Stops at arrival, and after 30 entries in case a block never gets there.
        while (gaps[^1] > 1e-5f && gaps.Count < 30)
        {
            game.Step();
            gaps.Add(Gap());
        }

        // Every frame covers 5 units per second of frame time, never overshooting; 0.5 units take 0.1 s.
        var perFrame = TetrimoPiece.TravelSpeed * game.Host.FrameTime;
        // Math.Min covers the last frame: a full one covers 5/60, about 0.083 units, but only what
        // is left may be travelled.
        for (var k = 1; k < gaps.Count; k++)
            Assert.Equal(Math.Min(perFrame, gaps[k - 1]), gaps[k - 1] - gaps[k], 4);
        // The way takes 0.5 / 0.083 = 6 frames, and the first entry was read after the release
        // frame, so a block that waited a frame before moving would give a seventh.
        Assert.InRange(gaps.Count, 5, 6);

        Assert.True(game.Host.RunUntil(() => !shape.Exists(), 5), "the emptied shape stays");
        for (var i = 0; i < pieces.Length; i++)
        {
            // Block and cell must point at each other, and the block must hang under the cell's
            // transform, so that it no longer depends on the shape that goes away.
            Assert.Same(cells[i], pieces[i].parentGridPiece);
            Assert.Same(pieces[i], cells[i].placedTetrimoPiece);
            Assert.Same(cells[i].Transform, pieces[i].Transform.Parent);
            Assert.True(Approx.Equal(cells[i].Transform.Position, pieces[i].Transform.Position));
            Assert.Equal(cells[i].normalSpriteRenderer.SortingOrder + GridPiece.PlacedPieceSortingOffset, pieces[i].SortingOrder);
        }
    }

    [Fact]
    public void A_mouse_that_moves_on_after_a_valid_release_does_not_pull_the_gliding_blocks_along()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["##"], ["#"], ["#"]);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var cell = PieceKit.Cell(game, 1, 5);
        DraggingKit.HoldOver(game, shape, DraggingKit.AnchorPosition(shape, cell) + new Vector3(0.3f, -0.4f, 0f));
        var piece = shape.tetrimoPieces[0];
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();

        var last = Vector3.Distance(piece.Transform.Position, cell.Transform.Position);
        for (var frame = 0; frame < 30 && shape.Exists(); frame++)
        {
            // The pointer jumps from side to side each frame, so any pull on the block would widen
            // the gap in one of them.
            game.Host.MoveToWorld(new Vector3(frame % 2 == 0 ? -3f : 3f, -5f, 0f));
            game.Step();
            var gap = Vector3.Distance(piece.Transform.Position, cell.Transform.Position);
            // The gap may stay equal once the block has arrived, and the small margin absorbs
            // float rounding.
            Assert.True(gap <= last + 1e-5f, $"the block moved away from its cell: {last} -> {gap}");
            last = gap;
        }

        Assert.False(shape.Exists());
        Assert.Same(piece, cell.placedTetrimoPiece);
        Assert.True(Approx.Equal(cell.Transform.Position, piece.Transform.Position));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_tests_the_release_with_the_shape_still_at_its_spawn_point()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["##"], ["#"], ["#"]);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var (position, scale) = (shape.Transform.Position, shape.Transform.LocalScale);
        // The cell nearest to block 0 where it waits is what a release test at the spawn point finds.
        var expected = game.Grid.gridPieces.MinBy(c => Vector3.Distance(c.Transform.Position, shape.tetrimoPieces[0].Transform.Position));
        var handler = InputHandler.instance!;

        // Press and release both come before the one Step, so the shape gets no frame in which to
        // grow or follow.
        game.Host.PressAt(position);
        game.Host.ReleaseAt(position);
        game.Step();

        // The handler still naming this shape shows that the press was taken, though no drag is
        // left running.
        Assert.Same(shape, handler.tetrimoToMove);
        Assert.False(handler.isDragging);
        Assert.False(shape.isBeingDragged);
        Assert.Same(expected, shape.tetrimoPieces[0].lastNearestGridPiece);
        // Ten frames are more than a return takes, so a shape that had been sent off would show
        // its final place by now.
        game.Step(10);
        Assert.Equal(position, shape.Transform.Position);
        Assert.True(Approx.Equal(scale, shape.Transform.LocalScale));
        Assert.True(game.Grid.IsClear());
    }

    [Fact]
    public void The_fit_test_of_a_waiting_shape_tries_it_at_full_size_and_leaves_it_exactly_as_it_was()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["###"], null, null);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var (position, scale) = (shape.Transform.Position, shape.Transform.LocalScale);
        // At its waiting size the line's blocks stand closer than the cells, so two of them always find one cell.
        var fitsWhenSmall = game.Grid.gridPieces.Any(cell =>
        {
            Over(shape, cell);
            // Over has set the full size. Block 0's distance from the origin changes with the
            // scale, so back at waiting size the position must be worked out again to put that
            // block on the cell.
            shape.Transform.LocalScale = scale;
            shape.Transform.Position = cell.Transform.Position + (shape.Transform.Position - shape.tetrimoPieces[0].Transform.Position);
            return shape.CanBeReleasedOverGrid();
        });
        // The trial above moved the shape, so it is put back before CanFitInGrid is checked for
        // leaving it untouched.
        shape.Transform.Position = position;
        shape.Transform.LocalScale = scale;
        Assert.False(fitsWhenSmall);

        // No cell accepts the shape at its waiting size, so a true result shows that the fit test
        // enlarges it for the trial.
        Assert.True(shape.CanFitInGrid());

        Assert.Equal(position, shape.Transform.Position);
        Assert.Equal(scale, shape.Transform.LocalScale);
    }

    [Fact]
    public void Placing_the_last_shape_of_a_set_offers_a_new_set_and_the_game_goes_on()
    {
        using var game = PieceKit.Started();
        // With one shape on offer, the first drop already uses up the set.
        PieceKit.Offer(game, ["#"], null, null);
        var spawns = PieceKit.Spawner.spawns;
        var handler = InputHandler.instance!;

        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[0]!, PieceKit.Cell(game, 0, 0));

        // The handler lets go of isDragging only when the move has been dealt with, so the new set
        // can be checked right after it.
        Assert.True(game.Host.RunUntil(() => !handler.isDragging, 120));
        Assert.Equal(spawns + 1, PieceKit.Spawner.spawns);
        Assert.All(PieceKit.Spawner.spawnedTetrimos, s => Assert.True(s.Exists()));
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
    }

    [Fact]
    public void A_move_after_which_no_offered_shape_fits_ends_the_game_without_a_new_set()
    {
        using var game = PieceKit.Started();
        // Only 7, 6 and 7, 7 stay empty. The single block takes 7, 6, which leaves one cell for a
        // square that needs four.
        PieceKit.Fill(game, [.. Enumerable.Repeat("########", 7), "######.."]);
        // The square remains on offer after the drop, so the set is not used up and no new one is
        // due to rescue the game.
        PieceKit.Offer(game, ["#"], ["##", "##"], null);
        var spawns = PieceKit.Spawner.spawns;
        var handler = InputHandler.instance!;

        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[0]!, PieceKit.Cell(game, 7, 6));

        Assert.True(game.Host.RunUntil(() => !handler.isDragging, 120));
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        Assert.True(game.Host.Log.Contains(InputHandler.GameOverLine));
        Assert.Equal(spawns, PieceKit.Spawner.spawns);
        // The block that ended the game still takes its cell.
        Assert.True(PieceKit.Cell(game, 7, 6).IsFilled());
    }
}
