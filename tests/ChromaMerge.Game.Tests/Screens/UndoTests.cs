/*
 * Plays scripted moves in a headless game and checks when the undo button may be used, what an
 * undo restores, and what happens to the snapshot it restores from. ReadyToScore sets the board
 * up, ScoringMove makes the move that fills GameSerializer.SerializedGameStateBeforeLastMove, and
 * PressUndo clicks the HUD button. A successful undo outside the tutorial also needs RewardedKit
 * to watch the video through. Tests take Picture before and after and compare the strings, so
 * order matters: a picture describes whichever game is current when it is taken.
 */
using System.Text.RegularExpressions;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Buttons;
using ChromaMerge.Game.Tests.Ads;
using ChromaMerge.Game.Tests.Board;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Saving;
using ChromaMerge.Game.Tutorial;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class UndoTests
{
    /// <summary>
    /// Upper bound, in frames, for a dropped shape to settle; RunUntil gives up after it, so a
    /// stuck move fails instead of hanging.
    /// </summary>
    private const int MoveFrames = 600;

    /// <summary>The shipped scene with short videos, so a test watches one to its end in a few frames.</summary>
    internal static SceneData ShortVideos(float seconds = 1f) => HeadlessGame.ShippedData with
    {
        Ads = HeadlessGame.ShippedData.Ads with { HouseAds = HeadlessGame.ShippedData.Ads.HouseAds with { RewardedVideoSeconds = seconds } },
    };

    /// <summary>
    /// Looked up on each use, and throws through ButtonOn if the HUD or the button is missing.
    /// </summary>
    private static Button UndoButtonOnHud => ButtonOn(Hud, ScreensBuilder.UndoButtonName);

    /// <summary>A game with its ads loaded, three ruby blocks in the top row and one single ruby block offered.</summary>
    private static HeadlessGame ReadyToScore(SceneData? data = null, string? folder = null)
    {
        // Without data the one-second video is used. A folder is passed only by tests that open a
        // second game on the same files.
        var game = new HeadlessGame(data ?? ShortVideos(), dataFolder: folder);
        PieceKit.Play(game);
        AdsKit.Settle(game);
        // Only the first slot is filled, so placing that one block empties the offer and forces a
        // new set, which the spawn count then shows.
        PieceKit.Offer(game, ["#"], null, null);
        // Fills columns 0 to 2 of row 0 and leaves column 3 free for ScoringMove.
        for (var c = 0; c < 3; c++)
            SaveKit.Place(game.World, 0, c, PieceKit.Ruby);
        game.Step();
        return game;
    }

    /// <summary>Drops the offered block next to the three: four rubies merge, and the used-up offer brings a new set.</summary>
    private static void ScoringMove(HeadlessGame game)
    {
        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[0]!, PieceKit.Cell(game, 0, 3));
        // The offer is read afresh on each frame, so the wait also covers the new set that
        // replaces the used one, not just the end of the drag.
        if (!game.Host.RunUntil(() => !InputHandler.instance!.isDragging && PieceKit.Spawner.spawnedTetrimos.All(PieceKit.Settled), MoveFrames))
            throw new InvalidOperationException("The move did not finish.");
        game.Step(30);
    }

    /// <summary>
    /// The click goes through real pointer input, so a disabled button ignores it; the refusal
    /// tests rely on that.
    /// </summary>
    private static void PressUndo(HeadlessGame game) => Click(game, UndoButtonOnHud);

    /// <summary>The game as a save keeps it, without the match's seconds, which count on while a test waits.</summary>
    internal static string Picture() => Regex.Replace(SaveKit.Picture(), @"seconds \d+ ", "");

    [Fact]
    public void The_undo_button_looks_greyed_and_is_passed_over_while_there_is_nothing_to_take_back()
    {
        using var game = ReadyToScore();
        var undo = UndoButtonOnHud;
        var words = undo.Object.GetComponentsInChildren<Text>();
        // Steps one frame first so the button can react to the latest change, then checks that
        // interactability, state, text alpha and face alpha all agree.
        void Shows(bool usable)
        {
            game.Step();
            Assert.Equal(usable, undo.IsInteractable());
            Assert.Equal(usable ? ButtonState.Normal : ButtonState.Disabled, undo.CurrentState);
            Assert.All(words, t => Assert.Equal(usable ? 1f : UndoButton.DisabledTextAlpha, t.Color.A));
            Assert.Equal(usable ? 1f : UndoButton.DisabledFaceAlpha, undo.TargetGraphic!.Color.A);
        }

        Shows(false);
        ScoringMove(game);
        Shows(true);
        // A bomb out has nothing to take back either.
        SaveKit.Place(game.World, 7, 7, PieceKit.Amber);
        BombKit.PressButton(game);
        Shows(false);
    }

    [Fact]
    public void Undo_after_a_scoring_move_brings_back_board_offer_sets_and_score_counts_down_and_the_best_stays()
    {
        using var game = ReadyToScore();
        // Set before the picture is taken, so the undo has to bring this count back too.
        game.Controller.currentMatch!.bombsCount = 2;
        var before = Picture();
        var spawnsBefore = PieceKit.Spawner.spawns;
        ScoringMove(game);
        // Three placed rubies plus the dropped one make four merged blocks, worth 4 points here.
        Assert.Equal(4, Score.score);
        Assert.Equal(spawnsBefore + 1, PieceKit.Spawner.spawns);
        // Read after the move, since the undo must leave the best score at what the move made it.
        var best = Score.highScore;
        Assert.NotEqual(before, Picture());

        PressUndo(game);
        RewardedKit.WatchToTheEnd(game);
        var shown = new List<long>();
        // Samples the displayed number before each step, because the text counts towards the
        // restored score over several frames while Score.score is already 0.
        for (var i = 0; i < 40; i++)
        {
            shown.Add(Hud.GetComponentInChildren<ScoreText>()!.scoreToShow);
            game.Step();
        }

        Assert.Equal(before, Picture());
        Assert.Equal(0, Score.score);
        Assert.Equal(spawnsBefore, PieceKit.Spawner.spawns);
        Assert.Equal(2, game.Controller.currentMatch!.bombsCount);
        Assert.Equal(best, Score.highScore);
        // 3 lies between the old 4 and the restored 0, so seeing it proves the text counted down
        // rather than jumped.
        Assert.Contains(3L, shown);
        Assert.Equal(0L, shown[^1]);
        // Pairs each sample with the one after it: 4, 4, 3 gives (4, 4) and (4, 3), and a rise in
        // any pair fails.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second <= p.First), "the score counts down to the restored value");
        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
        // The file on disk must hold the restored game as well, or a restart would bring the
        // undone move back.
        var saved = GameSerializer.ReadSaveFile(GameSerializer.SavePath);
        Assert.Equal(0, saved.scoreHandlerData.score);
        Assert.Equal(spawnsBefore, saved.tetrimoSpawnerData.spawns);
        Assert.True(game.Host.Log.Contains(UndoButton.UndoneLine));

        // The snapshot is used up, so a second press must neither open a video nor change the
        // game.
        PressUndo(game);
        game.Step(30);
        Assert.False(RewardedKit.IsShowing(game));
        Assert.Equal(before, Picture());
    }

    [Fact]
    public void A_video_closed_early_says_so_and_keeps_the_game_and_the_snapshot()
    {
        // Thirty seconds is far longer than the 30 frames CloseEarly waits, so the video closes
        // before its reward is earned.
        using var game = ReadyToScore(ShortVideos(seconds: 30f));
        ScoringMove(game);
        var after = Picture();
        // Kept to prove that an unwatched video does not use up the undo.
        var snapshot = GameSerializer.SerializedGameStateBeforeLastMove;

        PressUndo(game);
        RewardedKit.CloseEarly(game);

        Assert.Equal(UndoButton.VideoNotWatchedMessage, RewardedKit.MessageShown);
        Assert.Equal(after, Picture());
        Assert.Equal(snapshot, GameSerializer.SerializedGameStateBeforeLastMove);
    }

    [Fact]
    public void Without_a_loaded_video_the_press_says_to_wait_and_nothing_changes()
    {
        var data = ShortVideos();
        // A fill rate of 0 keeps any video from loading. The nested copies change that one value
        // and leave the shared shipped data alone.
        data = data with { Ads = data.Ads with { HouseAds = data.Ads.HouseAds with { FillRate = 0f } } };
        using var game = new HeadlessGame(data);
        PieceKit.Play(game);
        game.Step(120);
        PieceKit.Offer(game, ["#"], null, null);
        game.Step();
        // A lone block at row 4, column 4 merges with nothing, yet the move still leaves a
        // snapshot, so the press reaches the video check.
        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[0]!, PieceKit.Cell(game, 4, 4));
        Assert.True(game.Host.RunUntil(() => !InputHandler.instance!.isDragging && PieceKit.Spawner.spawnedTetrimos.All(PieceKit.Settled), MoveFrames));
        var after = Picture();

        PressUndo(game);
        game.Step(10);

        Assert.Equal(UndoButton.VideoNotReadyMessage, RewardedKit.MessageShown);
        Assert.False(RewardedKit.IsShowing(game));
        Assert.Equal(after, Picture());
    }

    /// <summary>A video watched for a snapshot that cannot be restored would bring the player nothing.</summary>
    [Theory]
    [InlineData("previous match", false)]
    [InlineData("previous match in its own second", false)]
    [InlineData("damaged", true)]
    public void A_snapshot_that_is_not_of_the_running_match_offers_no_video_and_stays(string snapshotKind, bool damaged)
    {
        using var game = ReadyToScore();
        ScoringMove(game);
        game.Step(120);
        var oldId = game.Controller.currentMatch!.id;
        // Puts the clock inside the second the old id stands for: with id 1000 it reads 1000.5. An
        // id taken from whole seconds alone would repeat, and the old snapshot would pass as the
        // new match's.
        if (snapshotKind == "previous match in its own second")
            game.Host.Clock.UtcNow = DateTime.UnixEpoch.AddSeconds(oldId + 0.5);
        // With the flag cleared, StartGame begins a new match instead of resuming the saved one;
        // the old snapshot survives that start.
        game.Manager.HasToResumeGameState = false;
        game.Manager.StartGame();
        game.Step(60);
        // Cut-off JSON that cannot be parsed, set after the new match has started so that the
        // start cannot affect it.
        if (damaged)
            GameSerializer.SerializedGameStateBeforeLastMove = """{"gridData":""";
        var fresh = Picture();
        var snapshot = GameSerializer.SerializedGameStateBeforeLastMove;
        game.Step();
        Assert.False(UndoButtonOnHud.IsInteractable(), "the undo button looks usable for a snapshot that brings nothing back");
        Assert.Equal(ButtonState.Disabled, UndoButtonOnHud.CurrentState);

        PressUndo(game);
        // Greyed, the press does not reach it; the button itself still refuses when asked.
        UndoButtonOnHud.GetComponent<UndoButton>()!.NormalUndoBehaviour();
        game.Step(30);

        Assert.NotEqual(oldId, game.Controller.currentMatch!.id);
        Assert.False(RewardedKit.IsShowing(game));
        Assert.Null(RewardedKit.MessageShown);
        Assert.Equal(fresh, Picture());
        Assert.Equal(snapshot, GameSerializer.SerializedGameStateBeforeLastMove);
        // The log line tells the two refusals apart: an unreadable snapshot, or a readable one
        // from another match.
        Assert.True(game.Host.Log.Contains(damaged ? UndoButton.UndoFailedLine : UndoButton.OtherMatchLine));
    }

    [Fact]
    public void The_first_move_of_a_new_match_replaces_the_old_snapshot_and_can_be_taken_back()
    {
        using var game = ReadyToScore();
        ScoringMove(game);
        game.Manager.HasToResumeGameState = false;
        game.Manager.StartGame();
        game.Step(60);
        // Replaces the new match's own offer with a known single block, so the move is the same on
        // every run.
        PieceKit.Offer(game, ["#"], null, null);
        game.Step();
        var before = Picture();
        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[0]!, PieceKit.Cell(game, 4, 4));
        Assert.True(game.Host.RunUntil(() => !InputHandler.instance!.isDragging && PieceKit.Spawner.spawnedTetrimos.All(PieceKit.Settled), MoveFrames));

        PressUndo(game);
        RewardedKit.WatchToTheEnd(game);

        Assert.Equal(before, Picture());
        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
    }

    /// <summary>
    /// Files as an earlier version left them: the same document, and no last match id in the preferences. The
    /// clock now reads an hour before that match's start.
    /// </summary>
    [Fact]
    public void A_game_saved_before_ids_were_kept_resumes_its_last_move_comes_back_and_the_next_match_id_is_above_it()
    {
        // Declared before both games so it is disposed last, after they have finished with its
        // files.
        using var folder = new TempFolder();
        string beforeMove;
        int savedId;
        using (var first = ReadyToScore(folder: folder.Path))
        {
            beforeMove = Picture();
            ScoringMove(first);
            savedId = first.Controller.currentMatch!.id;
            Assert.True(first.Manager.HasToResumeGameState);
            // Removes the stored last id, leaving the save itself as the only source for it.
            first.Host.Services.Preferences.DeleteKey(Game.GameFlow.Match.LastMatchIdKey);
        }

        using var next = new HeadlessGame(ShortVideos(), dataFolder: folder.Path,
            beforeLoad: host => host.Clock.UtcNow = DateTime.UnixEpoch.AddSeconds(savedId - 3600));
        next.Step();
        AdsKit.Settle(next);
        Assert.Equal(savedId, next.Controller.currentMatch!.id);

        PressUndo(next);
        RewardedKit.WatchToTheEnd(next);
        Assert.Equal(beforeMove, Picture());

        next.Manager.HasToResumeGameState = false;
        next.Manager.StartGame();
        // The clock alone would give about savedId - 3600. For a saved id of 10000 it reads about
        // 6400, yet the next id must be 10001, so ids keep rising when the clock goes back.
        Assert.Equal(savedId + 1, next.Controller.currentMatch!.id);
    }

    [Fact]
    public void Undo_is_refused_while_the_game_over_sequence_runs()
    {
        using var game = ReadyToScore();
        ScoringMove(game);
        var after = Picture();
        // Only the state is changed, and the snapshot stays in place, so the refusal must come
        // from the state; the last assertion confirms this.
        game.Manager.gameState = VeltraGameManager.GameState.gameover;

        PressUndo(game);
        game.Step(30);

        Assert.False(RewardedKit.IsShowing(game));
        Assert.Equal(after, Picture());
        Assert.NotEqual("", GameSerializer.SerializedGameStateBeforeLastMove);
    }

    [Fact]
    public void A_bomb_put_out_uses_up_the_snapshot_so_an_undo_cannot_bring_back_blasted_blocks()
    {
        using var game = ReadyToScore();
        ScoringMove(game);
        // Shows there is a snapshot to lose, so the empty string below is the bomb's doing.
        Assert.NotEqual("", GameSerializer.SerializedGameStateBeforeLastMove);

        game.Controller.SpawnBomb();

        // Checked without a step in between: the snapshot must be gone by the time SpawnBomb
        // returns.
        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
        PressUndo(game);
        game.Step(30);
        Assert.False(RewardedKit.IsShowing(game));
    }

    [Fact]
    public void A_kill_right_after_an_undo_resumes_the_restored_game()
    {
        using var folder = new TempFolder();
        string restored;
        // The inner block disposes the first game before the second opens the folder, so only what
        // the undo wrote to disk carries over.
        using (var game = ReadyToScore(folder: folder.Path))
        {
            ScoringMove(game);
            PressUndo(game);
            RewardedKit.WatchToTheEnd(game);
            restored = Picture();
            Assert.True(game.Manager.HasToResumeGameState);
        }

        using var next = new HeadlessGame(ShortVideos(), dataFolder: folder.Path);
        next.Step();

        Assert.Equal(VeltraGameManager.GameState.game, next.Manager.gameState);
        Assert.Equal(restored, Picture());
        Assert.Equal(0, Score.score);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_tutorial_the_button_uses_the_tutorial_state_without_a_video_and_only_when_allowed(bool canClickUndo)
    {
        using var game = ReadyToScore();
        var tutorial = TutorialManager.instance!;
        // Taken before the move, so restoring it gives the same picture as before.
        var kept = GameSerializer.SerializeGameState();
        var before = Picture();
        ScoringMove(game);
        var after = Picture();
        // Sets the tutorial's fields directly instead of playing through its steps.
        tutorial.isTutorialBeingShown = true;
        tutorial.canClickUndo = canClickUndo;
        tutorial.serializedState = kept;

        PressUndo(game);
        game.Step(5);

        Assert.False(RewardedKit.IsShowing(game));
        // Holds in both cases: a permitted press uses up the permission, and a refused one does
        // not grant it.
        Assert.False(tutorial.canClickUndo);
        Assert.Equal(canClickUndo ? before : after, Picture());
    }
}
