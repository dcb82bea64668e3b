/*
 * Checks which shapes may be taken and which cells may be filled, in a normal game and while the
 * tutorial leads. A test drives a headless game to a state, gets the rules from MoveRules.Of for
 * that world and asks them about the cells or the spawn points. The two helpers turn the answers
 * into coordinates and indexes, so a whole board is compared in one assertion. Where the lesson
 * moves on or a bomb comes and goes, the rules are fetched first, so the same object has to answer
 * for the later state.
 */
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Tutorial;
using static ChromaMerge.Game.Tests.Board.BombKit;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class MoveRulesTests
{
    private static readonly HashSet<(int Row, int Column)> FirstStepCells = [(4, 1), (4, 2)];

    /// <summary>
    /// A cell's row is its indexInColumn and its column is its indexInRow, so (4, 1) in
    /// FirstStepCells is row 4, column 1. Exchanging the two would look for the lit cells in the
    /// wrong place.
    /// </summary>
    private static HashSet<(int Row, int Column)> Fillable(HeadlessGame game, MoveRules rules) =>
        [.. game.Grid.gridPieces.Where(rules.MayFill).Select(c => (c.indexInColumn, c.indexInRow))];

    /// <summary>
    /// Returns spawn point indexes, so [0, 1, 2] means that the shapes at those three points may be
    /// taken. An empty point passes null to MayTake, which has to answer false.
    /// </summary>
    private static int[] Takeable(MoveRules rules) =>
        [.. PieceKit.Spawner.tetrimoSpawnPoints.Select((p, i) => (p, i)).Where(x => rules.MayTake(x.p.assignedTetrimo)).Select(x => x.i)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_asks_the_games_rules_or_the_lessons_first_step(bool lesson)
    {
        using var game = lesson ? new HeadlessGame(playAtLaunch: false, firstPlay: true) : PieceKit.Started();
        game.Step(2);
        if (lesson)
        {
            TutorialManager.instance!.ShowInteractiveTutorial();
            game.Step(2);
        }

        var rules = MoveRules.Of(game.World);

        Assert.Equal(lesson, rules.IsLesson);
        Assert.Equal(lesson, rules.PlaysInAnyGameState);
        Assert.All(new[] { rules.Scores, rules.FinishesAndSaves, rules.KeepsUndo, rules.AllowsUndo, rules.AllowsBomb, rules.ShowsLanding },
            allowed => Assert.Equal(!lesson, allowed));
        // The lesson's first step: the pink pair on the left, onto the two cells it lights.
        Assert.Equal(lesson ? new[] { 0 } : new[] { 0, 1, 2 }, Takeable(rules));
        Assert.Equal(lesson ? PieceKit.Spawner.spawnedTetrimos[0] : null, rules.OnlyShape);
        HashSet<(int Row, int Column)> all = [.. game.Grid.gridPieces.Select(c => (c.indexInColumn, c.indexInRow))];
        Assert.Equal(lesson ? FirstStepCells : all, Fillable(game, rules));
        Assert.False(rules.MayTake(null));
    }

    [Fact]
    public void The_lessons_rules_follow_its_current_step_and_give_way_to_the_games_when_it_ends()
    {
        using var game = new HeadlessGame(playAtLaunch: false, firstPlay: true);
        game.Step(2);
        var manager = TutorialManager.instance!;
        manager.ShowInteractiveTutorial();
        game.Step(2);
        // Kept across the switch to step 1, so the assertions below fail if the rules remember the
        // first step's shape or cells.
        var rules = MoveRules.Of(game.World);

        manager.ShowTetrimoDragStep(1);
        var step = manager.tetrimoDragSteps[1];

        Assert.Same(rules, MoveRules.Of(game.World));
        Assert.Same(step.clickableTetrimoSpawnPoint!.assignedTetrimo, rules.OnlyShape);
        Assert.Equal(step.GetFillableGridPieces().ToHashSet(), game.Grid.gridPieces.Where(rules.MayFill).ToHashSet());
        Assert.NotEqual(FirstStepCells, Fillable(game, rules));

        manager.EndTutorial();
        game.Step(2);
        Assert.Same(MoveRules.Normal, MoveRules.Of(game.World));
    }

    [Fact]
    public void In_a_game_a_shape_a_bomb_hides_may_not_be_taken_and_may_be_again_once_the_bomb_is_put_back()
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......");
        var rules = MoveRules.Of(game.World);

        PressButton(game);
        game.Step();
        Assert.Empty(Takeable(rules));

        game.Controller.PutBombBack();
        game.Step();
        Assert.Equal(new[] { 0, 1, 2 }, Takeable(rules));
    }
}
