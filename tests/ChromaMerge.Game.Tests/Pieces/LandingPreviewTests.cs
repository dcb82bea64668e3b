/*
 * Checks that the landing preview forecasts exactly what a drop then does: the cells filled, the
 * groups merged, the points and the links between blocks. One test plays seeded random rounds by
 * keyboard, reading the forecast before Enter and comparing it with the board and score
 * afterwards. The other drags by pointer over a fixed board, first with the preview setting off
 * and then on. Both reach the running game through static instances, so a game must be started
 * before the helpers are used.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class LandingPreviewTests
{
    /// <summary>
    /// A '#' is a block and a '.' a gap, one string per row: ["#..", "###"] has one block in its
    /// first row and three in its second, four in all.
    /// </summary>
    private static readonly string[][] Shapes =
    [
        ["#"], ["##"], ["#", "#"], ["###"], ["##", "#."], ["##", "##"], [".#", "##"], ["#..", "###"], ["####"],
    ];

    private static readonly Color[] Colours = [PieceKit.Ruby, PieceKit.Amber, PieceKit.Sapphire];

    /// <summary>
    /// Read afresh on every use because each seed starts its own game; a kept reference could
    /// belong to an earlier one.
    /// </summary>
    private static InputHandler Handler => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    private static LandingPreview Preview => LandingPreview.instance ?? throw new InvalidOperationException("No landing preview.");

    /// <summary>
    /// Steps a frame after every key, so the game handles each press before the next arrives.
    /// </summary>
    private static void Type(HeadlessGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Host.PressKey(key);
            game.Step();
        }
    }

    /// <summary>
    /// A snapshot taken at the call, not a live view, so the boards before and after a drop can be
    /// compared cell by cell.
    /// </summary>
    private static Dictionary<GridPiece, TetrimoPiece> Blocks(HeadlessGame game) =>
        game.Grid.gridPieces.Where(c => c.IsFilled()).ToDictionary(c => c, c => c.placedTetrimoPiece!);

    [Fact]
    public void What_the_preview_shows_is_what_the_drop_then_does_on_random_boards_and_shapes()
    {
        var merged = 0;
        for (var seed = 1; seed <= 8; seed++)
            merged += PlayRandomRounds(seed);

        // The boards fill fast enough that merges are common: the points are checked, not only their absence.
        Assert.True(merged > 0, "no round merged");
    }

    // Twelve drops on one board from a seed; returns how many groups merged.
    private static int PlayRandomRounds(int seed)
    {
        // The seed fixes every later draw, so a failing round can be repeated. Adding or moving a
        // call to random changes all the rounds after it.
        var random = new Random(seed);
        using var game = PieceKit.Started();
        var merged = 0;
        // Two to eight empty cells are filled each round, as the upper bound of Next is exclusive.
        // ToList settles the choice before Place starts changing which cells are filled.
        for (var round = 0; round < 12; round++)
        {
            // More blocks on the board round by round, in three colours, so groups near the size of a merge are common.
            foreach (var cell in game.Grid.gridPieces.Where(c => !c.IsFilled()).OrderBy(_ => random.Next()).Take(random.Next(2, 9)).ToList())
                PieceKit.Place(game, cell.indexInColumn, cell.indexInRow, Colours[random.Next(Colours.Length)]);
            var rows = Shapes[random.Next(Shapes.Length)];
            var colour = PieceKit.Colour(Colours[random.Next(Colours.Length)]);
            PieceKit.Spawner.Reset(spawnNewTetrimos: false);
            // The single block in the second slot keeps the offer from running out when the first
            // shape is dropped, so no new set is due.
            PieceKit.Spawner.SpawnNewTetrimos([PieceKit.Shape(game, rows, null, colour), PieceKit.Shape(game, ["#"]), null], willBeAnimated: false);
            game.Step();

            var arrows = new[] { Key.Left, Key.Right, Key.Up, Key.Down };
            Type(game, [Key.One, .. Enumerable.Range(0, random.Next(0, 6)).Select(_ => arrows[random.Next(4)])]);
            // Must be read before Enter, because the preview is cleared once the shape is let go.
            var forecast = Preview.Shown;
            if (forecast is null)
            {
                // Refused where it is aimed: Enter leaves everything as it was.
                var still = Blocks(game);
                Type(game, Key.Enter);
                game.Step(20);
                Assert.Equal(still.Keys.OrderBy(c => c.indexInColumn * 100 + c.indexInRow), Blocks(game).Keys.OrderBy(c => c.indexInColumn * 100 + c.indexInRow));
                // The refused shape is still held, so it is given up before the next round
                // replaces the offer.
                Type(game, Key.Escape);
                Assert.True(game.Host.RunUntil(() => !Handler.isDragging, 120));
                continue;
            }

            var before = Blocks(game);
            var score = ScoreHandler.instance!.score;
            Type(game, Key.Enter);
            Assert.True(game.Host.RunUntil(() => !Handler.isDragging, 600), "the move did not end");
            // A drop that ends the game stops this seed early, and its forecast is neither checked
            // nor counted.
            if (game.Manager.gameState != VeltraGameManager.GameState.game)
                break;
            var after = Blocks(game);

            var mergedCells = forecast.Merges.SelectMany(m => m.Cells).ToHashSet();
            // Old blocks plus landing cells, less whatever merges. With 10 filled, 2 landing and a
            // merge of 4, 8 must remain.
            var expected = before.Keys.Concat(forecast.Cells).Where(c => !mergedCells.Contains(c)).ToHashSet();
            // Sets have no order, so both sides are sorted by a key that is unique while
            // indexInRow stays below 100.
            Assert.Equal(expected.OrderBy(c => c.indexInColumn * 100 + c.indexInRow), after.Keys.OrderBy(c => c.indexInColumn * 100 + c.indexInRow));
            Assert.Equal(score + forecast.Points, ScoreHandler.instance!.score);
            // A landing cell still filled afterwards must have been empty before, so the forecast
            // never lands on an existing block.
            Assert.All(forecast.Cells.Where(after.ContainsKey), c => Assert.DoesNotContain(c, before.Keys));
            // Links with an end that merged away have no block left to inspect and are skipped.
            foreach (var (a, b) in forecast.Links.Where(l => after.ContainsKey(l.A) && after.ContainsKey(l.B)))
            {
                // First throws when no neighbour of a is b, so a link between cells that do not
                // touch fails the test too.
                var direction = BoardDirections.All.First(d => ReferenceEquals(a.GetAdiacentGridPieceByDirection(d), b));
                Assert.True(after[a].interlocks.GetInterlockByVector(direction)!.Active, "a previewed link is not drawn");
            }

            merged += forecast.Merges.Count;
        }

        return merged;
    }

    [Fact]
    public void The_pointer_preview_shows_only_with_the_switch_on_and_goes_with_the_release()
    {
        using var game = PieceKit.Started();
        PieceKit.Place(game, 4, 1, PieceKit.Ruby);
        PieceKit.Place(game, 4, 2, PieceKit.Ruby);
        PieceKit.Spawner.Reset(spawnNewTetrimos: false);
        PieceKit.Spawner.SpawnNewTetrimos([PieceKit.Shape(game, ["##"], null, PieceKit.Colour(PieceKit.Ruby)), null, null], willBeAnimated: false);
        game.Step();
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var target = PieceKit.Cell(game, 4, 3).Transform.Position;

        // Shared by both halves of the test, so the setting is what differs between them.
        void DragOver()
        {
            game.Host.PressAt(shape.Transform.Position);
            game.Step(20);
            // Held so that block 0 sits on (4, 3): the shape hangs above the pointer.
            game.Host.MoveToWorld(target - (shape.tetrimoPieces[0].Transform.Position - shape.Transform.Position) - new System.Numerics.Vector3(0f, shape.FollowLift, 0f));
            game.Step(5);
        }

        DragOver();
        Assert.Null(Preview.Shown);
        Assert.False(PieceKit.Cell(game, 4, 3).highlightedSpriteRenderer.Object.ActiveSelf);
        // Let go below the board: the shape goes back.
        game.Host.MoveToWorld(PieceKit.Spawner.tetrimoSpawnPoints[0].Transform.Position);
        game.Step();
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(30);
        // The shape must be back at rest, since the second drag presses at its current position.
        Assert.True(PieceKit.Settled(shape));

        AccessSettings.Set(game.World, AccessOption.LandingPreview, true);
        DragOver();
        var shown = Preview.Shown;
        Assert.NotNull(shown);
        Assert.Equal([PieceKit.Cell(game, 4, 3), PieceKit.Cell(game, 4, 4)], shown.Cells);
        // Two blocks already at (4, 1) and (4, 2) join the two landing at (4, 3) and (4, 4): a
        // group of four, worth 4 points.
        Assert.Equal(4, Assert.Single(shown.Merges).Points);
        Assert.True(PieceKit.Cell(game, 4, 3).highlightedSpriteRenderer.Object.ActiveSelf);
        Assert.True(Preview.pointsText!.Object.ActiveSelf);

        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(60);
        Assert.Null(Preview.Shown);
        Assert.False(PieceKit.Cell(game, 4, 3).highlightedSpriteRenderer.Object.ActiveSelf);
        Assert.False(Preview.pointsText!.Object.ActiveSelf);
        // The real score equals the points that were forecast.
        Assert.Equal(4, ScoreHandler.instance!.score);
    }
}
