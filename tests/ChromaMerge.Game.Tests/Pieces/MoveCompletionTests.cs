using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class MoveCompletionTests
{
    /// <summary>Frames a move may take from the release to the end of its routine, new set included.</summary>
    private const int MoveFrames = 240;

    private static InputHandler Handler => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    private static string DropName => Handler.onDropSound?.Name ?? throw new InvalidOperationException("No drop sound.");

    private static string NoDropName => Handler.onNoDropSound?.Name ?? throw new InvalidOperationException("No no-drop sound.");

    /// <summary>Every effect the sounds manager starts from now on, by clip name, in the order they start.</summary>
    private sealed class Ears
    {
        private readonly HashSet<SceneObject> _copies = [];

        // Effects already playing (the start of the match) are not this move's.
        public Ears()
        {
            foreach (var copy in Copies())
                _copies.Add(copy);
        }

        public List<string> Heard { get; } = [];

        public void Listen()
        {
            foreach (var copy in Copies())
            {
                if (_copies.Add(copy))
                    Heard.Add(copy.Name[..^SoundsManager.PlayingSuffix.Length]);
            }
        }

        private static IEnumerable<SceneObject> Copies() =>
            (SoundsManager.instance ?? throw new InvalidOperationException("No sounds manager.")).Transform.Children
            .Select(c => c.Object)
            .Where(o => o.Name.EndsWith(SoundsManager.PlayingSuffix, StringComparison.Ordinal))
            .ToList();
    }

    /// <summary>Holds the offered shape of <paramref name="slot"/> at rest with block 0 over <paramref name="target"/>.</summary>
    private static Tetrimo Hold(HeadlessGame game, int slot, Vector3 target)
    {
        var shape = PieceKit.Spawner.spawnedTetrimos[slot]!;
        DraggingKit.HoldOver(game, shape, target);
        game.Step(3); // done growing and closing in: the document no longer changes while it is held
        return shape;
    }

    private static Tetrimo HoldOverCell(HeadlessGame game, int slot, int row, int column)
    {
        var shape = PieceKit.Spawner.spawnedTetrimos[slot]!;
        return Hold(game, slot, DraggingKit.AnchorPosition(shape, PieceKit.Cell(game, row, column)));
    }

    /// <summary>Releases where the pointer is and steps the release frame.</summary>
    private static void Release(HeadlessGame game, Ears ears)
    {
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        ears.Listen();
    }

    /// <summary>Steps until the release routine is done, listening every frame.</summary>
    private static void RunMoveToEnd(HeadlessGame game, Ears ears) =>
        Assert.True(game.Host.RunUntil(() =>
        {
            ears.Listen();
            return !Handler.isDragging;
        }, MoveFrames), "the move did not end");

    /// <summary>The cells the held shape's blocks would be placed in, in block order.</summary>
    private static GridPiece[] CellsUnder(Tetrimo shape) =>
    [
        .. shape.tetrimoPieces.Select(p =>
        {
            p.SetNearestGridPiece();
            return p.lastNearestGridPiece ?? throw new InvalidOperationException("A block is over no cell.");
        }),
    ];

    private static int[] FilledCells(GameData data) =>
        [.. data.gridData.gridPiecesData.Select((c, i) => (c, i)).Where(x => x.c.isFilled).Select(x => x.i)];

    /// <summary>
    /// The document with the offered shapes' positions left out: a new set's last shape may still be sliding in
    /// when the move saves, and a resume puts every shape on its spawn point anyway.
    /// </summary>
    private static string WithoutShapePositions(GameData data)
    {
        foreach (var point in data.tetrimoSpawnerData.tetrimoSpawnPoints)
            point.assiendTetrimo.position = Vector3.Zero;
        return GameSerializer.SerializeGameData(data);
    }

    private static int Score => ScoreHandler.instance!.score;

    /// <summary>
    /// The document of the game as it stands while a shape is held, but with the held shape at the sorting
    /// order it waits with: a release lowers the raised order before the state for undo is kept.
    /// </summary>
    private static string HeldStateAsWaiting(int slot, int waitingOrder)
    {
        var data = GameSerializer.CollectGameState();
        foreach (var piece in data.tetrimoSpawnerData.tetrimoSpawnPoints[slot].assiendTetrimo.tetrimoPieces)
            piece.sortingOrder = waitingOrder;
        return GameSerializer.SerializeGameData(data);
    }

    [Fact]
    public void A_valid_move_snapshots_the_game_as_it_was_before_the_blocks_move_and_plays_only_the_drop_sound()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["##"], ["#"], ["#"]);
        var ears = new Ears();
        var waitingOrder = PieceKit.Spawner.spawnedTetrimos[0]!.SortingOrder;
        var shape = HoldOverCell(game, 0, 3, 2);
        var cells = CellsUnder(shape);
        var before = HeldStateAsWaiting(0, waitingOrder);
        Assert.NotEqual(before, GameSerializer.SerializedGameStateBeforeLastMove);

        Release(game, ears);

        // Taken in the release frame, before any block has left the shape.
        Assert.Equal(before, GameSerializer.SerializedGameStateBeforeLastMove);
        Assert.Equal([DropName], ears.Heard);
        Assert.False(File.Exists(GameSerializer.SavePath), "the game was saved before the blocks were placed");

        RunMoveToEnd(game, ears);

        var snapshot = GameSerializer.DeserializeGameState(GameSerializer.SerializedGameStateBeforeLastMove);
        Assert.Empty(FilledCells(snapshot));
        Assert.All(snapshot.tetrimoSpawnerData.tetrimoSpawnPoints, p => Assert.True(p.isFilled));
        Assert.Equal(2, snapshot.tetrimoSpawnerData.tetrimoSpawnPoints[0].assiendTetrimo.tetrimoPieces.Length);

        // The save that follows is the game after the move; the snapshot stays the game before it.
        var saved = File.ReadAllText(GameSerializer.SavePath);
        Assert.NotEqual(before, saved);
        Assert.Equal(before, GameSerializer.SerializedGameStateBeforeLastMove);
        Assert.Equal(cells.Select(c => game.Grid.gridPieces.IndexOf(c)).Order(), FilledCells(GameSerializer.DeserializeGameState(saved)));
        Assert.Equal([DropName], ears.Heard);
    }

    public static TheoryData<string> InvalidReleases => ["off the board", "over a filled cell"];

    [Theory]
    [MemberData(nameof(InvalidReleases))]
    public void An_invalid_release_plays_only_the_no_drop_sound_and_touches_neither_the_snapshot_nor_the_save(string release)
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);
        var ears = new Ears();
        // A real move first, so there is a snapshot and a save file to keep.
        HoldOverCell(game, 0, 0, 0);
        Release(game, ears);
        RunMoveToEnd(game, ears);
        Assert.True(game.Host.RunUntil(() => Screens.ScreensKit.PlayingSounds().Count == 0, 120), "the first move's sounds did not end");
        var snapshot = GameSerializer.SerializedGameStateBeforeLastMove;
        var file = File.ReadAllBytes(GameSerializer.SavePath);
        Assert.True(game.Manager.HasToResumeGameState);
        var waiting = PieceKit.Spawner.spawnedTetrimos[1]!;
        var home = waiting.Transform.Position;

        ears = new Ears();
        if (release == "off the board")
        {
            // Beyond the corner cell by half the board's diagonal: no block has a cell near it.
            var corner = PieceKit.Cell(game, 0, 0).Transform.Position;
            var far = PieceKit.Cell(game, 7, 7).Transform.Position;
            Hold(game, 1, DraggingKit.AnchorPosition(waiting, PieceKit.Cell(game, 0, 0)) + (corner - far) * 0.5f);
        }
        else
        {
            HoldOverCell(game, 1, 0, 0);
        }

        Release(game, ears);
        Assert.False(Handler.isDragging);
        Assert.True(game.Host.RunUntil(() =>
        {
            ears.Listen();
            return PieceKit.Settled(waiting);
        }, 120), "the shape did not go back to its spawn point");
        game.Step(30);
        ears.Listen();

        Assert.Equal([NoDropName], ears.Heard);
        Assert.Equal(home, waiting.Transform.Position);
        Assert.Equal(snapshot, GameSerializer.SerializedGameStateBeforeLastMove);
        Assert.Equal(file, File.ReadAllBytes(GameSerializer.SavePath));
        Assert.True(game.Manager.HasToResumeGameState);
        Assert.Equal(1, game.Grid.gridPieces.Count(c => c.IsFilled()));
    }

    public static TheoryData<string, string[]?[]> GoingOn => new()
    {
        // case, the offer (the shape of slot 0 is moved)
        { "shapes are left in the offer", [["##"], ["#"], null] },
        { "the offer is used up and a new set comes", [["##"], null, null] },
    };

    [Theory]
    [MemberData(nameof(GoingOn))]
    public void A_move_that_leaves_the_game_going_sets_the_resume_flag_and_saves_a_file_the_next_launch_resumes(string @case, string[]?[] offer)
    {
        using var folder = new TempFolder();
        int[] placed;
        int spawns;
        using (var game = PieceKit.Started())
        {
            PieceKit.Offer(game, offer);
            var left = PieceKit.Spawner.spawnedTetrimos.Count(s => s.Exists()) - 1;
            var setsBefore = PieceKit.Spawner.spawns;
            var ears = new Ears();
            var shape = HoldOverCell(game, 0, 6, 3);
            placed = [.. CellsUnder(shape).Select(c => game.Grid.gridPieces.IndexOf(c)).Order()];
            Assert.False(game.Manager.HasToResumeGameState, $"{@case}: the flag was set before the move");

            Release(game, ears);
            RunMoveToEnd(game, ears);

            Assert.True(game.Manager.HasToResumeGameState, $"{@case}: the resume flag was not set");
            Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
            var data = GameSerializer.ReadSaveFile(GameSerializer.SavePath);
            Assert.Equal(WithoutShapePositions(GameSerializer.CollectGameState()), WithoutShapePositions(data));
            Assert.Equal(placed, FilledCells(data));
            Assert.All(placed, i => Assert.Equal(PieceKit.Ruby, data.gridData.gridPiecesData[i].placedTetrimoPiece.color));
            // A new set is in the save only when one was due, and then in full.
            spawns = left == 0 ? setsBefore + 1 : setsBefore;
            Assert.Equal(spawns, data.tetrimoSpawnerData.spawns);
            Assert.Equal(left == 0 ? TetrimoSpawner.ShapesPerSet : left,
                data.tetrimoSpawnerData.tetrimoSpawnPoints.Count(p => p.isFilled));
            File.Copy(GameSerializer.SavePath, GameSerializer.SavePathIn(new DataFolder(folder.Path)));
        }

        using var next = new FolderGame(folder.Path, host => host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1));
        next.Host.Step();

        Assert.False(next.Host.Log.Contains(VeltraGameManager.StartFailedLine), $"{@case}: the saved game was refused");
        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        Assert.Equal(placed, SaveKit.Grid.gridPieces.Select((c, i) => (c, i)).Where(x => x.c.IsFilled()).Select(x => x.i).ToArray());
        Assert.All(placed, i => Assert.Equal(PieceKit.Ruby, SaveKit.Grid.gridPieces[i].placedTetrimoPiece!.color));
        Assert.Equal(spawns, SaveKit.Spawner.spawns);
    }

    public static TheoryData<string, string[], string[]?[], (int Row, int Column), bool> Endings => new()
    {
        // case, the board, the offer (slot 0 is moved), where block 0 goes, whether an earlier move was saved
        {
            "nothing left in the offer fits",
            [.. Enumerable.Repeat("########", 7), "######.."], [["#"], ["##", "##"], null], (7, 6), true
        },
        {
            "the new set fits nowhere",
            [.. Enumerable.Repeat("########", 7), "#######."], [["#"], null, null], (7, 7), true
        },
        {
            "nothing fits and no earlier save",
            [.. Enumerable.Repeat("########", 7), "######.."], [["#"], ["##", "##"], null], (7, 6), false
        },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_move_that_ends_the_game_logs_game_over_and_does_not_save_the_ended_game(
        string @case, string[] board, string[]?[] offer, (int Row, int Column) target, bool earlierSave)
    {
        using var game = PieceKit.Started();
        PieceKit.Fill(game, board);
        PieceKit.Offer(game, offer);
        byte[]? file = null;
        if (earlierSave)
        {
            // The save of an earlier move, which the game over must leave for what it was.
            game.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
            file = File.ReadAllBytes(GameSerializer.SavePath);
        }

        var ears = new Ears();
        var waitingOrder = PieceKit.Spawner.spawnedTetrimos[0]!.SortingOrder;
        HoldOverCell(game, 0, target.Row, target.Column);
        var before = HeldStateAsWaiting(0, waitingOrder);

        Release(game, ears);
        RunMoveToEnd(game, ears);
        game.Step(30);

        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        Assert.True(game.Host.Log.Contains(InputHandler.GameOverLine), $"{@case}: no game-over line");
        Assert.True(PieceKit.Cell(game, target.Row, target.Column).IsFilled(), $"{@case}: the last block was not placed");
        if (file is null)
            Assert.False(File.Exists(GameSerializer.SavePath), $"{@case}: the ended game was saved");
        else
            Assert.Equal(file, File.ReadAllBytes(GameSerializer.SavePath));
        Assert.False(game.Manager.HasToResumeGameState, $"{@case}: the ended game would be resumed");
        Assert.Equal(before, GameSerializer.SerializedGameStateBeforeLastMove);
        Assert.Equal(DropName, ears.Heard[0]);
        Assert.DoesNotContain(NoDropName, ears.Heard);
    }

    [Fact]
    public void A_merging_move_is_saved_after_the_merge_so_the_saved_score_has_the_merge_points()
    {
        using var game = PieceKit.Started();
        Assert.Equal(4, game.Grid.minInterlockedPiecesToTriggerMerge);
        var neighbour = PieceKit.Place(game, 4, 4, PieceKit.Ruby);
        PieceKit.Offer(game, ["###"], ["#"], null); // Ruby, like every offered shape here
        var ears = new Ears();
        var shape = HoldOverCell(game, 0, 4, 1);
        Assert.Equal([PieceKit.Cell(game, 4, 1), PieceKit.Cell(game, 4, 2), PieceKit.Cell(game, 4, 3)], CellsUnder(shape).OrderBy(game.Grid.gridPieces.IndexOf));
        var scoreBefore = Score;

        Release(game, ears);
        RunMoveToEnd(game, ears);

        Assert.Equal(scoreBefore + 4, Score);
        Assert.False(neighbour.Exists());
        var saved = GameSerializer.ReadSaveFile(GameSerializer.SavePath);
        Assert.Equal(scoreBefore + 4, saved.scoreHandlerData.score);
        Assert.Empty(FilledCells(saved));
        Assert.Equal(scoreBefore, GameSerializer.DeserializeGameState(GameSerializer.SerializedGameStateBeforeLastMove).scoreHandlerData.score);
        Assert.Equal([DropName, game.Grid.mergeSound!.Name], ears.Heard);
        Assert.True(game.Manager.HasToResumeGameState);
    }
}
