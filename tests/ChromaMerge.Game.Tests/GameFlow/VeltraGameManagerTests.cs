/*
 * Pins down the game manager's life and its match bookkeeping: launch, scene reload, duplicate and
 * stale instances, failed starts and game over. HeadlessGame loads the real game scene but runs no
 * frame, so a test can look at the state before the launch and then bring it on with Step. In the
 * first frame its PlayAtLaunch component presses Play, unless the resume flag is set, in which
 * case the manager's own resume is what runs. The counters and the flag live in the preference
 * store, which the tests read and write directly to check the manager's properties against it.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.GameFlow;

public sealed class VeltraGameManagerTests
{
    /// <summary>
    /// Counts exact messages, so a test can tell a line logged once from one logged again, which
    /// Log.Contains cannot.
    /// </summary>
    private static int Lines(HeadlessGame game, string line) =>
        game.Host.Log.Entries.Count(e => e.Message == line);

    private static int Managers(HeadlessGame game) =>
        game.World.GetRootObjects().Count(o => o.GetComponent<VeltraGameManager>() is not null);

    /// <summary>
    /// The callback runs before the scene loads, and the flag also stops HeadlessGame from pressing
    /// Play. No save file is written, so the resume tried in the first frame fails.
    /// </summary>
    private static HeadlessGame LaunchWithSavedGameFlag(int persistentMatches = 0) =>
        new(beforeLoad: host =>
        {
            host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1);
            host.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, persistentMatches);
        });

    [Fact]
    public void The_launch_asks_for_sixty_frames_and_starts_one_match_on_the_first_frame()
    {
        // Starts from 30 so that the 60 checked below can only come from the launch.
        using var game = new HeadlessGame(beforeLoad: host => host.World.TargetFrameRate = 30);
        // No frame has run yet, so there is neither a match nor a piece on the board.
        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
        Assert.Empty(game.Grid.gridPieces);

        game.Step(5);

        Assert.Equal(60, game.World.TargetFrameRate);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        Assert.Equal(64, game.Grid.gridPieces.Count);
        Assert.NotNull(game.Controller.currentMatch);
        Assert.Equal((1, 1), (game.Manager.persistentMatchesCount, game.Manager.currentSessionMatchesCount));
        Assert.Equal(1, Lines(game, VeltraGameManager.ExperimentPassedLine));
    }

    [Fact]
    public void The_manager_survives_a_scene_reload_with_its_counters_and_does_not_launch_again()
    {
        using var game = new HeadlessGame();
        game.Step();
        var manager = game.Manager;
        var oldGrid = game.Grid;

        // PlayAtLaunch destroyed itself in the first frame and is not part of the scene, so
        // nothing presses Play after this reload. Only a repeated launch by the manager could add
        // a line or a match.
        game.World.Scenes.Reload();
        game.Step(10);

        Assert.Same(manager, VeltraGameManager.instance);
        Assert.True(manager.Exists());
        Assert.False(oldGrid.Exists());
        Assert.Equal(1, Managers(game));
        Assert.Equal(1, manager.currentSessionMatchesCount);
        Assert.Equal(1, Lines(game, VeltraGameManager.ExperimentPassedLine));
        Assert.Empty(game.Grid.gridPieces); // no second launch, so no match on the new board
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_leaves_the_first_in_charge()
    {
        using var game = new HeadlessGame();
        game.Step();
        var first = game.Manager;

        // Made by hand under the scene's own manager name, while the first manager is alive and
        // has already launched.
        var copyObject = game.World.CreateObject(GameScene.GameManagerName);
        var copy = copyObject.AddComponent<VeltraGameManager>();
        game.Step(3);

        Assert.False(copyObject.Exists());
        Assert.False(copy.Exists());
        Assert.Same(first, VeltraGameManager.instance);
        Assert.Equal(1, Managers(game));
        Assert.Equal(1, Lines(game, VeltraGameManager.ExperimentPassedLine));
    }

    [Fact]
    public void A_destroyed_manager_left_in_the_static_counts_as_absent()
    {
        VeltraGameManager stale;
        // Leaving the using block disposes of the world, so the reference kept here outlives its
        // object.
        using (var earlier = new HeadlessGame())
            stale = earlier.Manager;
        Assert.Null(VeltraGameManager.instance); // cleared by its own destruction

        VeltraGameManager.instance = stale; // as if a world went away without its destruction calls
        using var game = new HeadlessGame();

        // The static was not null when the scene loaded, so a bare null check would have taken the
        // new manager for a duplicate.
        Assert.NotSame(stale, VeltraGameManager.instance);
        Assert.True(game.Manager.Exists());
        Assert.True(game.Manager.Object.SurvivesSceneLoad);
    }

    [Fact]
    public void A_start_that_fails_clears_the_resume_flag_logs_the_error_line_and_reloads_the_scene()
    {
        using var game = LaunchWithSavedGameFlag();
        var manager = game.Manager;
        var firstGrid = game.Grid;

        game.Step();

        Assert.True(game.Host.Log.Contains(LogLevel.Error, VeltraGameManager.StartFailedLine));
        Assert.Equal(1, Lines(game, VeltraGameManager.StartFailedLine));
        Assert.True(game.Host.Log.Contains(nameof(SavedGameException))); // no save file to resume
        Assert.False(manager.HasToResumeGameState);
        // The fallback of -1 tells a stored 0 from a key that was removed.
        Assert.Equal(0, game.Host.Services.Preferences.GetInt(VeltraGameManager.HasToResumeGameStateKey, -1));
        // One load by HeadlessGame and one by the recovery; a third would mean that the failed
        // start had been repeated.
        Assert.Equal(2, game.World.Scenes.LoadCount);
        Assert.Equal(GameScene.Name, game.World.Scenes.ActiveScene);
        Assert.False(firstGrid.Exists());
        Assert.Same(manager, VeltraGameManager.instance);
        Assert.Equal(VeltraGameManager.GameState.menu, manager.gameState);
    }

    [Fact]
    public void The_match_counts_grow_only_for_matches_that_started()
    {
        using var game = LaunchWithSavedGameFlag(persistentMatches: 5);
        var manager = game.Manager;

        // The failed resume must leave both counts alone, so the stored 5 stays and the session is
        // still at 0.
        game.Step(3);
        Assert.Equal((5, 0), (manager.persistentMatchesCount, manager.currentSessionMatchesCount));

        manager.StartGame(); // the flag is clear now, so a fresh match starts
        // Starting over a running match counts as well: 5 + 2 = 7 stored and 0 + 2 = 2 in the
        // session.
        manager.StartGame();

        Assert.Equal((7, 2), (manager.persistentMatchesCount, manager.currentSessionMatchesCount));
        Assert.Equal(VeltraGameManager.GameState.game, manager.gameState);
        // A second store on the same file reads what is on disk, so the 7 is shown to be written
        // and not just held in memory.
        var reopened = new PreferenceStore(game.Host.Services.Preferences.FilePath, new MemoryLogSink());
        Assert.Equal(7, reopened.GetInt(VeltraGameManager.PersistentMatchesCountKey));
    }

    /// <summary>
    /// Any value but 0 reads as true, negative ones included, while the setter writes only 0 or 1.
    /// A stored 5 reads true, and setting the opposite then leaves 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    public void The_resume_flag_reads_the_store_on_every_access(int stored, bool expected)
    {
        using var game = new HeadlessGame();
        var preferences = game.Host.Services.Preferences;

        preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, stored);
        Assert.Equal(expected, game.Manager.HasToResumeGameState);

        game.Manager.HasToResumeGameState = !expected;
        Assert.Equal(expected ? 0 : 1, preferences.GetInt(VeltraGameManager.HasToResumeGameStateKey, -1));
    }

    [Fact]
    public void The_match_count_reads_the_store_on_every_access()
    {
        using var game = new HeadlessGame();
        var preferences = game.Host.Services.Preferences;
        Assert.Equal(0, game.Manager.persistentMatchesCount);

        // Written behind the manager's back: a count cached at the first read would still give 0
        // here, and the increment would store 1 instead of 42.
        preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, 41);
        Assert.Equal(41, game.Manager.persistentMatchesCount);
        game.Manager.persistentMatchesCount++;
        Assert.Equal(42, preferences.GetInt(VeltraGameManager.PersistentMatchesCountKey));
    }

    [Fact]
    public void Game_over_ends_the_resumable_game_before_it_returns()
    {
        using var game = new HeadlessGame();
        game.Step();
        // Set by hand so that the clearing shows. No frame is stepped after GameOver, so the state
        // and the flag must both change within the call.
        game.Manager.HasToResumeGameState = true;

        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);

        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        Assert.False(game.Manager.HasToResumeGameState);
    }

    [Fact]
    public void The_game_over_sequence_waits_its_delay_in_game_seconds()
    {
        // At 0.25 s a frame the delay of 1 s takes four frames: three run first, twenty at time
        // scale 0 add nothing, and one more completes it.
        using var game = new HeadlessGame(frameTime: 0.25f);
        game.Step();
        // Started directly to get a handle whose IsRunning shows where the sequence stands.
        var routine = game.Manager.StartRoutine(game.Manager.GameOverRoutine(1f, doNoMoreMovesAnimation: false));

        game.Step(3);
        Assert.True(routine.IsRunning);
        game.Host.TimeScale = 0f;
        game.Step(20);
        Assert.True(routine.IsRunning);
        game.Host.TimeScale = 1f;
        game.Step();
        Assert.True(GUIManager.instance!.gameOverGUI!.Object.ActiveInHierarchy, "the card did not follow the delay");
        // Then the card stands its seconds before the ad break ends the sequence.
        game.Step((int)(VeltraGameManager.CardSecondsBeforeAdBreak / 0.25) + 1);
        // The card's seconds were turned into frames by a cast that drops any fraction, so one
        // frame was added to cover the whole wait.
        Assert.False(routine.IsRunning);
    }
}
