using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.Saving;

public sealed class ResumeTests
{
    [Fact]
    public void A_saved_game_comes_back_in_the_next_launch_with_every_block_link_shape_and_counter()
    {
        using var folder = new TempFolder();
        // Declared outside the block because the picture has to be taken while the first game is
        // live, yet compared after the second has replaced it.
        string before;
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
            before = SaveKit.Picture();
        }

        using var second = new FolderGame(folder.Path);
        second.Host.Step();

        Assert.False(second.Host.Log.Contains(VeltraGameManager.StartFailedLine));
        // The numbers trace back to PlaySomeGame: six Place calls give 6 blocks, destroying the
        // middle one of three offered shapes leaves 2, and 37, 5, 1 and 123 are set directly.
        Assert.True(second.Host.Log.Contains(LogLevel.Info,
            "Resumed the saved game: match 1700000123, score 37, 6 blocks on the board, 2 shapes offered, 5 sets so far, 1 bombs, 123 s."));
        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        // The picture holds floats as exact bits and the on/off state of each interlock, so a
        // rounded position or a lost link fails here even when the counters in the log line are
        // right.
        Assert.Equal(before, SaveKit.Picture());
        Assert.True(SaveKit.Manager.HasToResumeGameState);
        Assert.False(MainMenuGUI.instance.Exists() && MainMenuGUI.instance.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_resumed_match_timer_counts_on_from_the_saved_seconds()
    {
        using var folder = new TempFolder();
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
        }

        using var second = new FolderGame(folder.Path);
        // These steps cover the resume and one tick of the match clock, so the saved 123 must
        // become 124. A timer restarted from zero would end far below that.
        second.Host.Step(61);

        Assert.Equal(124, SaveKit.Controller.currentMatch!.elapsedTimeSinceStart);
    }

    [Fact]
    public void A_game_saved_again_after_a_resume_writes_the_same_document()
    {
        using var folder = new TempFolder();
        string saved;
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
            saved = File.ReadAllText(first.SavePath);
        }

        using var second = new FolderGame(folder.Path);
        // A single step resumes the game without moving the match clock past 123; a longer run
        // would change the elapsed seconds and the two texts would differ.
        second.Host.Step();
        GameSerializer.SaveCurrentStateToFile();

        Assert.Equal(saved, File.ReadAllText(second.SavePath));
    }

    [Fact]
    public void Restoring_a_save_made_for_another_cell_scale_changes_nothing_on_the_board()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);
        var data = GameSerializer.CollectGameState();
        // A new configuration is assigned to the collected data instead of editing the scale in
        // place, so the running board's own configuration cannot be changed through it.
        data.gridData.gridConfiguration = new GridConfiguration { gridPieceScale = new(0.5f, 0.5f, 1f) };
        var before = SaveKit.Picture();

        Assert.Throws<SavedGameException>(() => GameSerializer.LoadGameData(data));

        // The exception alone would not rule out a half-done restore; the equal picture shows that
        // the mismatch is found before any block, shape or counter is touched.
        Assert.Equal(before, SaveKit.Picture());
        Assert.True(game.Host.Log.Contains(LogLevel.Error, Grid.ConfigurationMismatchLine));
    }

    /// <summary>Plays the saving game, changes it with <paramref name="change"/>, saves it for the next launch and launches that.</summary>
    private static FolderGame ResumeAfter(TempFolder folder, Action<World> change, Action<Engine.Headless.HeadlessWorld>? beforeLoad = null)
    {
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            // Runs after PlaySomeGame and before the save, so a change can override its values,
            // such as replacing the score of 37.
            change(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
        }

        // The hook is given only to the second launch, so what it sets up is absent while the
        // first one plays and saves. The caller owns the returned game and must dispose it before
        // the folder.
        var second = new FolderGame(folder.Path, beforeLoad);
        second.Host.Step(60);
        return second;
    }

    // A save that leaves no move: nothing offered (a new set comes, and is saved), or a full board that no
    // offered shape fits (the game ends). Either used to resume into a game that could neither go on nor end.
    [Theory]
    [InlineData("no shape offered")]
    [InlineData("full board")]
    public void A_resumed_game_with_no_move_left_is_offered_a_new_set_or_ends(string save)
    {
        using var folder = new TempFolder();
        using var game = ResumeAfter(folder, world =>
        {
            if (save == "no shape offered")
            {
                foreach (var shape in SaveKit.Spawner.spawnedTetrimos)
                {
                    // PlaySomeGame has already destroyed the shape at index 1, so that entry must
                    // be skipped.
                    if (shape.Exists())
                        world.Destroy(shape.Object);
                }

                return;
            }

            var columns = SaveKit.Grid.gridConfiguration.columns;
            for (var i = 0; i < SaveKit.Grid.gridPieces.Count; i++)
            {
                // Cells are stored row by row: with 8 columns, index 10 is row 1, column 2, whose
                // odd sum gives Amber. The alternating colours keep the added blocks from matching
                // each other, and filled cells are skipped so that none gets a second block.
                if (!SaveKit.Grid.gridPieces[i].IsFilled())
                    SaveKit.Place(world, i / columns, i % columns, (i / columns + i % columns) % 2 == 0 ? SaveKit.Sapphire : SaveKit.Amber);
            }
        });

        if (save == "full board")
        {
            Assert.Equal(VeltraGameManager.GameState.gameover, SaveKit.Manager.gameState);
            return;
        }

        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        Assert.True(game.Host.Log.Contains(ChromaMerge.Game.Pieces.TetrimoSpawner.NothingOfferedLine));
        Assert.All(SaveKit.Spawner.spawnedTetrimos, s => Assert.True(s.Exists()));
        // The test makes no save in this launch, so a file with every point filled and 6 sets, one
        // more than the saved 5, can only come from the game saving the new offer itself.
        var saved = GameSerializer.ReadSaveFile(game.SavePath);
        Assert.All(saved.tetrimoSpawnerData.tetrimoSpawnPoints, p => Assert.True(p.isFilled));
        Assert.Equal(6, saved.tetrimoSpawnerData.spawns);
    }

    // The checker lets a counter reach the int limit; the next set or second must not overflow into a negative
    // that every later save is refused for.
    [Theory]
    [InlineData("spawns")]
    [InlineData("seconds")]
    public void A_counter_saved_at_the_int_limit_stays_there_and_the_game_goes_on_saving(string counter)
    {
        using var folder = new TempFolder();
        using var game = ResumeAfter(folder, world =>
        {
            if (counter == "spawns")
                SaveKit.Spawner.spawns = int.MaxValue;
            else
                SaveKit.Controller.currentMatch!.elapsedTimeSinceStart = int.MaxValue;
            // Nothing offered: the resume offers a new set at once, counts it and saves.
            foreach (var shape in SaveKit.Spawner.spawnedTetrimos)
            {
                if (shape.Exists())
                    world.Destroy(shape.Object);
            }
        });

        game.Host.Step(120);
        GameSerializer.SaveCurrentStateToFile();

        Assert.False(game.Host.Log.Contains(LogLevel.Error, GameSerializer.SaveFailedLine));
        var saved = GameSerializer.ReadSaveFile(game.SavePath);
        Assert.Equal(int.MaxValue, counter == "spawns" ? saved.tetrimoSpawnerData.spawns : saved.matchControllerData.currentMatch.elapsedSecondsSinceStart);
        Assert.Equal(int.MaxValue, counter == "spawns" ? SaveKit.Spawner.spawns : SaveKit.Controller.currentMatch!.elapsedTimeSinceStart);
    }

    // A saved score above the stored best (the preferences were lost) makes the resumed score the best, quietly:
    // the record popup belongs to play, not to a restore before the HUD shows.
    [Fact]
    public void A_resumed_score_above_the_stored_best_becomes_the_best_without_a_fault()
    {
        using var folder = new TempFolder();
        using var game = ResumeAfter(folder, _ => SaveKit.Score.score = 900,
            host =>
            {
                host.Services.Preferences.SetInt(ScoreHandler.HighScoreKey, 100);
                host.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, 5);
            });

        Assert.Equal(900, SaveKit.Score.highScore);
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // Records beyond the board's cells and spawn points are not restored, so the line does not count them.
    [Fact]
    public void The_resume_line_counts_what_was_restored_not_extra_records()
    {
        using var folder = new TempFolder();
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
        }

        var path = GameSerializer.SavePathIn(new Engine.Storage.DataFolder(folder.Path));
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var cells = root["gridData"]!["gridPiecesData"]!.AsArray();
        // A JSON node can have only one parent, so the record is cloned before it is added. The
        // file then holds 65 cell records, 7 of them filled, and 4 spawn points, 3 of them filled,
        // while the line must still say 6 and 2.
        cells.Add(cells.First(c => c!["isFilled"]!.GetValue<bool>())!.DeepClone());
        var points = root["tetrimoSpawnerData"]!["tetrimoSpawnPoints"]!.AsArray();
        points.Add(points[0]!.DeepClone());
        File.WriteAllText(path, root.ToJsonString());

        using var second = new FolderGame(folder.Path);
        second.Host.Step();

        Assert.True(second.Host.Log.Contains(LogLevel.Info, "score 37, 6 blocks on the board, 2 shapes offered"));
    }

    /// <summary>A first launch that leaves a best of 500 in both preference files and a saved game of score 37 to resume.</summary>
    private static void LeaveBestAndSavedGame(TempFolder folder)
    {
        using var first = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(first.World);
        first.Preferences.SetInt(ScoreHandler.HighScoreKey, 500);
        SaveKit.Manager.HasToResumeGameState = true;
        GameSerializer.SaveCurrentStateToFile();
    }

    private static void EditStore(TempFolder folder, string what, string with)
    {
        var path = Path.Combine(folder.Path, PreferenceStore.FileName);
        var text = File.ReadAllText(path);
        Assert.Contains(what, text);
        File.WriteAllText(path, text.Replace(what, with, StringComparison.Ordinal));
    }

    // One damaged best-score entry, the backup whole: the resumed game's score must not become the best.
    [Theory]
    [InlineData("\"value\": 1e400")]
    [InlineData("\"value\": 3000000000")]
    [InlineData("\"value\": \"500\"")]
    [InlineData("\"value\": -500")]
    [InlineData("\"value\": 7")]
    [InlineData("\"type\": \"string\", \"value\": \"9000\"")]
    public void A_damaged_best_score_entry_is_taken_from_the_backup_and_never_from_the_resumed_game(string damage)
    {
        using var folder = new TempFolder();
        LeaveBestAndSavedGame(folder);
        var key = $"\"key\": \"{ScoreHandler.HighScoreKey}\",\n      ";
        if (damage == "\"value\": 7")
            EditStore(folder, "\"entries\": [", $"\"entries\": [{{\"key\": \"{ScoreHandler.HighScoreKey}\", \"type\": \"int\", \"value\": 3}},");
        EditStore(folder, key + "\"type\": \"int\",\n      \"value\": 500", key + (damage.Contains("type", StringComparison.Ordinal) ? damage : "\"type\": \"int\", " + damage));
        var damaged = File.ReadAllBytes(Path.Combine(folder.Path, PreferenceStore.FileName));

        using (var second = new FolderGame(folder.Path))
        {
            second.Host.Step(3);
            Assert.Equal(37, SaveKit.Score.score);
            Assert.Equal(500, SaveKit.Score.highScore);
            Assert.True(second.Host.Services.Notices.WasPosted(PreferenceStore.SetAsideNoticeKind));
            Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder.Path, "prefs.refused.json")));
            second.Preferences.SetInt(ScoreHandler.LifetimeScoreKey, 1);
        }

        Assert.Equal(500, new PreferenceStore(new DataFolder(folder.Path), new MemoryLogSink()).GetInt(ScoreHandler.HighScoreKey));
    }

    // The flag written as another type (a hand edit, another program) is damage like any other: reported, and
    // taken from the backup rather than read as "no game waits", which would drop the saved game.
    [Fact]
    public void A_resume_flag_of_another_type_is_reported_and_the_saved_game_still_resumes()
    {
        using var folder = new TempFolder();
        LeaveBestAndSavedGame(folder);
        var key = $"\"key\": \"{VeltraGameManager.HasToResumeGameStateKey}\",\n      ";
        EditStore(folder, key + "\"type\": \"int\",\n      \"value\": 1", key + "\"type\": \"string\", \"value\": \"1\"");

        using var second = new FolderGame(folder.Path);
        second.Host.Step(3);

        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        Assert.Equal(37, SaveKit.Score.score);
        Assert.True(second.Host.Log.Contains(LogLevel.Warning, VeltraGameManager.HasToResumeGameStateKey));
        Assert.True(second.Host.Services.Notices.WasPosted(PreferenceStore.SetAsideNoticeKind));
    }

    // A store that cannot be read is never written this run, so neither is the save its flag decides on: a game
    // finished in such a run must not come back at the next launch.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_that_cannot_store_preferences_leaves_the_save_file_as_it_was(bool backgroundWrites)
    {
        using var folder = new TempFolder();
        LeaveBestAndSavedGame(folder);
        var prefs = Path.Combine(folder.Path, PreferenceStore.FileName);
        File.Delete(prefs);
        SpecialFile.Make(SpecialFile.Fifo, prefs);
        var save = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        var saved = File.ReadAllBytes(save);

        using (var second = new FolderGame(folder.Path, backgroundWrites: backgroundWrites))
        {
            second.Host.Step(3);
            Assert.Equal(37, SaveKit.Score.score);
            SaveKit.Score.score = 90;
            GameSerializer.SaveCurrentStateToFile();
            second.Host.Services.Writer?.Flush(DiskWriter.QuitWait);
            Assert.True(second.Host.Services.Notices.WasPosted(PreferenceStore.LeftAloneNoticeKind));
        }

        Assert.Equal(saved, File.ReadAllBytes(save));
    }
}
