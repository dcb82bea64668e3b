/*
 * Checks when a shape has room on the board and when the lack of it ends the game. The tests draw
 * a board as strings, load it with PieceKit.Fill, offer up to three shapes, then ask
 * Grid.IsGameOver or the shape's own CanFitInGrid. The last test asks something narrower: whether
 * a shape may be released just where it now stands. Each test starts and disposes its own game.
 */
using System.Numerics;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class FitTestTests
{
    private static readonly string[] Full = [.. Enumerable.Repeat("########", 8)];

    /// <summary>
    /// Clears cells in fresh character arrays, so the shared Full stays filled for the next case.
    /// Rows and columns count from 0: FullBut((0, 6), (0, 7)) gives "######.." as row 0 above seven
    /// full rows.
    /// </summary>
    private static string[] FullBut(params (int Row, int Column)[] free)
    {
        var rows = Full.Select(r => r.ToCharArray()).ToArray();
        foreach (var (r, c) in free)
            rows[r][c] = '.';
        return [.. rows.Select(r => new string(r))];
    }

    /// <summary>
    /// Shapes are tried as drawn, without turning: "##" fits the free pair at (0, 6) and (0, 7),
    /// while the standing domino needs a free cell below one of them and ends the game.
    /// </summary>
    public static TheoryData<string, string[], string[], bool> Boards => new()
    {
        // case, board ('#' filled), offered shape, game over
        { "single in the last free cell", FullBut((4, 4)), ["#"], false },
        { "domino with one free cell", FullBut((4, 4)), ["##"], true },
        { "row pair takes a lying domino", FullBut((0, 6), (0, 7)), ["##"], false },
        { "row pair refuses a standing domino", FullBut((0, 6), (0, 7)), ["#", "#"], true },
        { "free cells at a row's end and the next row's start are not neighbours", FullBut((0, 7), (1, 0)), ["##"], true },
        { "left column of four takes a standing line", FullBut((2, 0), (3, 0), (4, 0), (5, 0)), ["#", "#", "#", "#"], false },
        { "left column of four refuses a lying line", FullBut((2, 0), (3, 0), (4, 0), (5, 0)), ["####"], true },
        { "corner L takes the L", FullBut((5, 7), (6, 7), (7, 7), (7, 6)), [".#", ".#", "##"], false },
        { "corner L refuses its mirror", FullBut((5, 7), (6, 7), (7, 7), (7, 6)), ["#.", "#.", "##"], true },
        { "a hole in the shape may sit over a filled cell", FullBut((0, 0), (1, 0), (1, 1)), ["#.", "##"], false },
        { "empty board takes the largest line", [], ["####"], false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_game_is_over_exactly_when_the_offered_shape_fits_nowhere(string @case, string[] board, string[] shape, bool over)
    {
        using var game = PieceKit.Started();
        PieceKit.Fill(game, board);

        // The other two slots stay empty, so this one shape decides the result.
        PieceKit.Offer(game, shape, null, null);

        Assert.True(over == game.Grid.IsGameOver(), @case);
    }

    [Fact]
    public void One_fitting_shape_of_three_keeps_the_game_going_and_none_offered_ends_it()
    {
        using var game = PieceKit.Started();
        // With (7, 0) as the one free cell, the lines of two and three have no room; the single
        // block in the last slot keeps the game going.
        PieceKit.Fill(game, FullBut((7, 0)));

        PieceKit.Offer(game, ["##"], ["###"], ["#"]);
        Assert.False(game.Grid.IsGameOver());

        PieceKit.Offer(game, null, null, null);
        Assert.True(game.Grid.IsGameOver());
    }

    [Fact]
    public void The_test_uses_full_size_and_leaves_a_waiting_shape_exactly_where_and_as_large_as_it_was()
    {
        using var game = PieceKit.Started();
        PieceKit.Fill(game, FullBut((3, 3), (3, 4), (4, 3), (4, 4)));
        PieceKit.Offer(game, ["##", "##"], null, null);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        // Kept for comparison after the fit test. The shape must start at a scale other than
        // originalScale, or a scale left unrestored would go unnoticed.
        var (position, scale) = (shape.Transform.Position, shape.Transform.LocalScale);
        Assert.NotEqual(shape.originalScale, scale);

        Assert.True(shape.CanFitInGrid());

        Assert.Equal(position, shape.Transform.Position);
        Assert.Equal(scale, shape.Transform.LocalScale);
        // The blocks keep the cells of the try that fitted.
        Assert.Equal(
            [PieceKit.Cell(game, 3, 3), PieceKit.Cell(game, 3, 4), PieceKit.Cell(game, 4, 3), PieceKit.Cell(game, 4, 4)],
            shape.tetrimoPieces.Select(p => p.lastNearestGridPiece));
    }

    [Fact]
    public void A_shape_being_destroyed_never_keeps_the_game_going()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], null, null);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;

        // The board is empty, so the block would fit anywhere; the mark alone makes the fit test
        // fail.
        shape.isMarkedToDestroy = true;

        Assert.False(shape.CanFitInGrid());
        Assert.True(game.Grid.IsGameOver());
    }

    [Fact]
    public void The_release_test_refuses_a_block_beyond_the_edge_and_two_blocks_on_one_cell()
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Shape(game, ["##"]);
        var corner = PieceKit.Cell(game, 0, 7).Transform.Position;

        shape.Transform.Position = corner + new Vector3(0.4875f, 0f, 0f); // block 1 lies off the board's right edge
        Assert.False(shape.CanBeReleasedOverGrid());
        // A block off the board still gets a nearest cell, here the one block 0 has, so a shared
        // cell gives the overhang away.
        Assert.Same(shape.tetrimoPieces[0].lastNearestGridPiece, shape.tetrimoPieces[1].lastNearestGridPiece);
        Assert.True(shape.TetrimoPiecesShareSameNearestPiece());

        // The same shift to the left puts the two blocks over separate cells, so the release is
        // allowed.
        shape.Transform.Position = corner - new Vector3(0.4875f, 0f, 0f);
        Assert.True(shape.CanBeReleasedOverGrid());
        Assert.False(shape.TetrimoPiecesShareSameNearestPiece());
    }
}
