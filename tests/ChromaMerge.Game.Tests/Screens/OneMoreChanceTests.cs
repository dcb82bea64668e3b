/*
 * Checks the single continue a match may use after its game over, playing headless games from the
 * no-more-moves banner through the offer to a resumed board or the game-over screen. AtTheOffer
 * builds the usual start: a full board, a shape of two blocks and the offer open. A test then
 * clicks a button, lets the rewarded video end or closes it early, and compares the filled cells,
 * the game state, the match's oneMoreChanceUsed flag and, where it matters, the save. Screens are
 * reached through the shared Gui, so a test that launches twice disposes its first game before
 * building the next.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Ads;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Saving;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class OneMoreChanceTests
{
    /// <summary>Frames well past the banner's whole run at 60 frames a second.</summary>
    private const int PopupFrames = 400;

    /// <summary>
    /// Looked up at each use, so it follows the game now running; a missing screen throws here with
    /// a clear message.
    /// </summary>
    private static SceneObject Offer => Gui.oneMoreChanceGUI?.Object ?? throw new InvalidOperationException("No continue offer.");

    private static NoMoreMovesPopUp Popup => Gui.inGameGUI?.noMoreMovesPopup ?? throw new InvalidOperationException("No no-more-moves popup.");

    /// <summary>A game on a full board of one colour a shape cannot fit, at the open offer.</summary>
    private static HeadlessGame AtTheOffer(int rows = 8, int columns = 8, string? folder = null)
    {
        // Only the ad settings differ from the plain board data, so the video a test watches is a
        // short one.
        var data = HeadlessGame.WithBoard(rows, columns) with { Ads = UndoTests.ShortVideos().Ads };
        var game = new HeadlessGame(data, dataFolder: folder);
        PieceKit.Play(game);
        AdsKit.Settle(game);
        // Two blocks: not enough to merge by themselves once placed.
        PieceKit.Offer(game, ["##"], null, null);
        for (var r = 0; r < rows; r++)
        {
            // Every third diagonal is amber and the rest ruby: in row 0, columns 0 and 3 are
            // amber, 1 and 2 ruby. The outer ring therefore has neighbours of equal and of
            // different colours, and the link checks meet both cases.
            for (var c = 0; c < columns; c++)
                SaveKit.Place(game.World, r, c, (r + c) % 3 == 0 ? PieceKit.Amber : PieceKit.Ruby);
        }

        game.Step();
        // The game over is called directly, with no delay, and with the banner animation that
        // leads to the offer.
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        if (!game.Host.RunUntil(() => Offer.ActiveSelf, PopupFrames))
            throw new InvalidOperationException("The offer did not open.");
        // The caller owns the running game and disposes it.
        return game;
    }

    /// <summary>
    /// A cell's indexInColumn is its row and its indexInRow is its column. The list keeps the order
    /// of gridPieces, and the comparisons depend on that order as well as on the cells.
    /// </summary>
    private static List<(int Row, int Column)> FilledCells(HeadlessGame game) =>
        [.. game.Grid.gridPieces.Where(c => c.IsFilled()).Select(c => (c.indexInColumn, c.indexInRow))];

    [Fact]
    public void The_game_over_plays_the_banner_across_the_dimmed_board_then_offers_the_chance_before_the_game_over_screen()
    {
        var data = HeadlessGame.ShippedData with { Ads = UndoTests.ShortVideos().Ads };
        using var game = new HeadlessGame(data);
        PieceKit.Play(game);
        game.Step(5);
        var banner = Popup.noMoreMovesTextRect!;
        // Positions are sampled before each step, so the first entry shows the banner as the
        // GameOver call left it and the last one shows it just before the offer opened.
        var xs = new List<float>();
        var ys = new List<float>();
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        var frames = 0;
        // The counter rises only while the offer is closed, so it equals the steps taken. Two
        // passes of about 1.27 s at 60 frames a second give some 152, inside the range checked
        // below.
        while (!Offer.ActiveSelf && frames++ < PopupFrames)
        {
            xs.Add(banner.AnchoredPosition.X);
            ys.Add(banner.AnchoredPosition.Y);
            game.Step();
        }

        Assert.True(Offer.ActiveSelf);
        Assert.False(GameOver.ActiveSelf);
        Assert.True(Popup.Object.ActiveSelf, "the board stays dimmed under the offer");
        // The first step ran inside the call that started the sequence.
        Assert.InRange(xs[0], 250f, NoMoreMovesPopUp.BannerStart.X);
        Assert.Equal(NoMoreMovesPopUp.BannerEnd.X, xs[^1]);
        // An exact match on a sampled frame: the banner has to land on the centre, not just sweep
        // past it.
        Assert.Contains(NoMoreMovesPopUp.BannerCentre.X, xs);
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second <= p.First), "the banner only moves to the left");
        Assert.All(ys, y => Assert.Equal(0f, y));
        // About 1.27 s each way.
        Assert.InRange(frames, 140, 170);
        Assert.True(Popup.backgroundOverlay!.Alpha > 0.9f);
        Assert.False(banner.Object.ActiveSelf, "the banner is gone once it has run");
    }

    /// <summary>
    /// The inner cells number (rows - 2) * (columns - 2). An 8 by 8 board loses 36 blocks and keeps
    /// 28, 6 by 9 loses 28 and keeps 26, and 4 by 5 loses 6 and keeps 14.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(6, 9)]
    [InlineData(4, 5)]
    public void Continue_after_the_whole_video_empties_exactly_the_inner_cells_relinks_the_ring_and_plays_on(int rows, int columns)
    {
        using var game = AtTheOffer(rows, columns);
        var offered = PieceKit.Spawner.spawnedTetrimos[0];
        // Stores a state to go back to, so that the later check shows the continue discarded it.
        GameSerializer.SerializedGameStateBeforeLastMove = GameSerializer.SerializeGameState();

        Click(game, Offer, ScreensBuilder.ContinueButtonName);
        RewardedKit.WatchToTheEnd(game);
        game.Step(2);

        // Built row by row, the order in which FilledCells has to return the remaining cells for
        // the lists to be equal.
        var ring = new List<(int, int)>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (r == 0 || c == 0 || r == rows - 1 || c == columns - 1)
                    ring.Add((r, c));
            }
        }

        Assert.Equal(ring, FilledCells(game));
        Assert.Equal(rows * columns - (rows - 2) * (columns - 2), ring.Count);
        foreach (var cell in game.Grid.gridPieces.Where(c => c.IsFilled()))
        {
            var block = cell.placedTetrimoPiece!;
            Assert.Equal(1f, block.color.A);
            foreach (var direction in BoardDirections.All)
            {
                var link = block.interlocks.GetInterlockByVector(direction);
                var neighbour = cell.GetAdiacentGridPieceByDirection(direction)?.placedTetrimoPiece;
                // Between two ring blocks the link is active exactly when their colours match.
                // Towards a cell that was emptied it must be off. Past the board's edge there is
                // no cell, and nothing is checked.
                if (link.Exists() && neighbour.Exists())
                    Assert.Equal(Approx.Equal(block.color, neighbour.color), link.Active);
                else if (link.Exists() && cell.GetAdiacentGridPieceByDirection(direction) is not null)
                    Assert.False(link.Active, $"a ring block at {cell.indexInColumn},{cell.indexInRow} stays linked to a cleared cell");
            }
        }

        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        Assert.True(game.Manager.HasToResumeGameState);
        Assert.True(game.Controller.currentMatch!.oneMoreChanceUsed);
        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
        // The continue keeps the very shape that was on offer; it does not deal a new one.
        Assert.Same(offered, PieceKit.Spawner.spawnedTetrimos[0]);
        Assert.False(Offer.ActiveSelf);
        Assert.False(Popup.Object.ActiveSelf);
        Assert.False(GameOver.ActiveSelf);
        // Read back from disk, which shows that the cleared board and the used chance are saved by
        // the continue itself, before any further move.
        var saved = GameSerializer.ReadSaveFile(GameSerializer.SavePath);
        Assert.Equal(ring.Count, saved.gridData.gridPiecesData.Count(c => c.isFilled));
        Assert.True(saved.matchControllerData.currentMatch.oneMoreChanceUsed);
    }

    [Fact]
    public void A_shape_fits_the_cleared_board_and_a_later_game_over_goes_straight_to_the_game_over_screen()
    {
        using var game = AtTheOffer();
        Click(game, Offer, ScreensBuilder.ContinueButtonName);
        RewardedKit.WatchToTheEnd(game);

        // The shape is two blocks side by side, so a drop at 3,3 also fills 3,4. Both are inner
        // cells that only the continue made free.
        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[0]!, PieceKit.Cell(game, 3, 3));
        Assert.True(game.Host.RunUntil(() => !ChromaMerge.Game.Pieces.InputHandler.instance!.isDragging, 600));
        Assert.True(PieceKit.Cell(game, 3, 3).IsFilled() && PieceKit.Cell(game, 3, 4).IsFilled());

        // The chance is spent by now, so this second game over must pass the offer by.
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        Assert.True(game.Host.RunUntil(() => GameOver.ActiveSelf, PopupFrames));
        Assert.False(Offer.ActiveSelf);
    }

    [Fact]
    public void A_continue_that_leaves_no_room_for_the_offer_ends_at_the_game_over_screen()
    {
        // On a 3 by 3 board the continue frees only the cell 1,1, and the offered shape needs two
        // cells in a row.
        using var game = AtTheOffer(3, 3);

        Click(game, Offer, ScreensBuilder.ContinueButtonName);
        RewardedKit.WatchToTheEnd(game);
        game.Step(2);

        Assert.Equal([(1, 1)], game.Grid.gridPieces.Where(c => !c.IsFilled()).Select(c => (c.indexInColumn, c.indexInRow)));
        Assert.True(game.Host.Log.Contains(OneMoreChanceGUI.StillNoMoveLine));
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        Assert.True(GameOver.ActiveSelf);
        Assert.False(Offer.ActiveSelf);
        Assert.False(game.Manager.HasToResumeGameState);
    }

    [Fact]
    public void No_thanks_goes_on_to_the_game_over_screen_at_once_and_uses_the_chance()
    {
        using var game = AtTheOffer();
        // Taken before the click, to show that declining removes no block although it spends the
        // chance.
        var board = FilledCells(game);

        Click(game, Offer, ScreensBuilder.NoThanksButtonName);
        game.Step(2);

        Assert.True(GameOver.ActiveSelf);
        Assert.False(Offer.ActiveSelf);
        Assert.False(Popup.Object.ActiveSelf);
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        Assert.True(game.Controller.currentMatch!.oneMoreChanceUsed);
        Assert.Equal(board, FilledCells(game));
    }

    [Fact]
    public void A_video_closed_early_says_so_and_leaves_the_offer_open_with_the_board_untouched()
    {
        // At 30 seconds the video is still running when the test closes it.
        var data = HeadlessGame.ShippedData with { Ads = UndoTests.ShortVideos(seconds: 30f).Ads };
        using var game = new HeadlessGame(data);
        PieceKit.Play(game);
        AdsKit.Settle(game);
        // One block on an inner cell is enough of a witness: a continue granted by mistake would
        // clear it.
        PieceKit.Place(game, 3, 3);
        game.Step();
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        Assert.True(game.Host.RunUntil(() => Offer.ActiveSelf, PopupFrames));

        Click(game, Offer, ScreensBuilder.ContinueButtonName);
        RewardedKit.CloseEarly(game);

        Assert.Equal(OneMoreChanceGUI.VideoNotWatchedMessage, RewardedKit.MessageShown);
        Assert.True(Offer.ActiveSelf);
        Assert.True(PieceKit.Cell(game, 3, 3).IsFilled());
        // An unwatched video does not spend the chance, so the player can still accept or decline.
        Assert.False(game.Controller.currentMatch!.oneMoreChanceUsed);
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
    }

    [Fact]
    public void A_kill_right_after_a_continue_resumes_the_cleared_board()
    {
        using var folder = new TempFolder();
        List<(int, int)> cleared;
        // The first game is disposed at the end of this block, with no move made after the
        // continue, so the next launch has only the saved folder to resume from.
        using (var game = AtTheOffer(folder: folder.Path))
        {
            Click(game, Offer, ScreensBuilder.ContinueButtonName);
            RewardedKit.WatchToTheEnd(game);
            cleared = FilledCells(game);
        }

        using var next = new HeadlessGame(HeadlessGame.ShippedData, dataFolder: folder.Path);
        next.Step();

        Assert.Equal(VeltraGameManager.GameState.game, next.Manager.gameState);
        Assert.Equal(cleared, FilledCells(next));
        Assert.True(next.Controller.currentMatch!.oneMoreChanceUsed);
    }
}
