using System.Numerics;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>A fault inside completing a move is logged and the move still ends: the game never freezes.</summary>
public sealed class MoveFaultTests
{
    private const int MoveFrames = 240;

    private static InputHandler Handler => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    /// <summary>Drops the shape of <paramref name="slot"/> on (row, column) and runs the move to its end.</summary>
    private static void Move(HeadlessGame game, int slot, int row, int column)
    {
        var shape = PieceKit.Spawner.spawnedTetrimos[slot]!;
        DraggingKit.Drop(game, shape, PieceKit.Cell(game, row, column));
        Assert.True(game.Host.RunUntil(() => !Handler.isDragging, MoveFrames), "the move never ended: presses stay ignored");
    }

    /// <summary>The next press on the shape of <paramref name="slot"/> takes hold of it.</summary>
    private static void AssertNextPressPicksUp(HeadlessGame game, int slot)
    {
        game.Step();
        var shape = PieceKit.Spawner.spawnedTetrimos[slot]!;
        game.Host.PressAt(shape.Transform.Position);
        game.Step(2);
        Assert.True(Handler.isDragging);
        Assert.Same(shape, Handler.tetrimoToMove);
        Assert.True(shape.isBeingDragged);
    }

    // A cell scale with no depth slips past a scene built in code; every block then has a scale that the saved
    // document refuses, so the undo snapshot and the save both fail on every move.
    [Fact]
    public void A_move_whose_snapshot_and_save_fail_is_logged_and_play_goes_on()
    {
        var data = HeadlessGame.ShippedData with
        {
            Board = HeadlessGame.ShippedData.Board with { GridPieceScale = new Vector3(0.975f, 0.975f, 0f) },
        };
        using var game = PieceKit.Started(data);
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);

        Move(game, 0, 3, 3);

        Assert.True(game.Host.Log.Contains(InputHandler.UndoSnapshotFailedLine));
        Assert.True(game.Host.Log.Contains(GameSerializer.SaveFailedLine));
        Assert.True(PieceKit.Cell(game, 3, 3).IsFilled());
        AssertNextPressPicksUp(game, 1);
    }

    // The refill fails outright (no shape definition left to choose from): nothing is offered, so the move ends
    // the game instead of leaving a board with nothing to place; the next game plays normally.
    [Fact]
    public void A_refill_that_throws_ends_the_game_and_the_next_game_plays()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], null, null);
        PieceKit.Spawner.tetrimoConfigurations = [];

        Move(game, 0, 3, 3);

        Assert.True(game.Host.Log.Contains(InputHandler.MoveStepFailedLine));
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        // No thanks on the continue offer, Play on the game-over card, then on the menu: the scene is built
        // afresh from its data.
        var offer = ScreensKit.Gui.oneMoreChanceGUI!.Object;
        Assert.True(game.Host.RunUntil(() => offer.ActiveSelf, 600), "no continue offer");
        ScreensKit.Click(game, offer, ScreensBuilder.NoThanksButtonName);
        Assert.True(game.Host.RunUntil(() => ScreensKit.GameOver.ActiveSelf, 600), "no game-over card");
        game.Step(60);
        ScreensKit.Click(game, ScreensKit.GameOver, ScreensBuilder.PlayButtonName);
        game.Step(2);
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => PieceKit.Spawner.spawnedTetrimos.All(PieceKit.Settled), 120));
        AssertNextPressPicksUp(game, 0);
    }

    // A saved score near the top of the range once turned negative on the next merge; the save then refused
    // it and every later move threw. The score stays at the top instead, and the game saves and goes on.
    [Fact]
    public void A_merge_at_the_top_of_the_score_range_saturates_and_the_game_saves_and_goes_on()
    {
        using var game = PieceKit.Started();
        ScoreHandler.instance!.Deserialize(new ScoreHandlerData { score = int.MaxValue - 2 });
        PieceKit.Place(game, 3, 0, PieceKit.Ruby);
        PieceKit.Place(game, 3, 1, PieceKit.Ruby);
        PieceKit.Place(game, 3, 2, PieceKit.Ruby);
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);

        Move(game, 0, 3, 3);

        Assert.Equal(int.MaxValue, ScoreHandler.instance.score);
        Assert.False(PieceKit.Cell(game, 3, 0).IsFilled());
        Assert.False(game.Host.Log.Contains(GameSerializer.SaveFailedLine));
        Assert.Equal(int.MaxValue, GameSerializer.ReadSaveFile(GameSerializer.SavePath).scoreHandlerData.score);
        AssertNextPressPicksUp(game, 1);
    }
}
