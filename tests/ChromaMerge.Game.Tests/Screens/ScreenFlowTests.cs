/*
 * Walks a headless game through its screens: launch, menu, match, game over, reload and menu
 * again. The tests press real buttons through ScreensKit, then compare the manager's state, the
 * visible screens (Shown) and the match counts (Counts). The manager outlives a scene reload while
 * the screens are rebuilt, so a screen held from before the reload is dead afterwards. Click runs
 * two frames, one for the press and one for the release, so its effects can be asserted right
 * after it.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class ScreenFlowTests
{
    /// <summary>
    /// Looks the screens up through the current GUIManager at each call, so it stays right after a
    /// reload has replaced them.
    /// </summary>
    private static (bool Menu, bool Hud, bool GameOver) Shown() =>
        (Menu.ActiveSelf, Hud.ActiveSelf, ScreensKit.GameOver.ActiveSelf);

    private static (int Persistent, int Session) Counts(HeadlessGame game) =>
        (game.Manager.persistentMatchesCount, game.Manager.currentSessionMatchesCount);

    [Fact]
    public void A_launch_without_a_saved_game_waits_on_the_main_menu_instead_of_starting_a_match()
    {
        using var game = new HeadlessGame(playAtLaunch: false);

        game.Step(30);

        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
        Assert.Equal((true, false, false), Shown());
        Assert.Empty(game.Grid.gridPieces);
        Assert.Equal((0, 0), Counts(game));
        Assert.Null(game.Controller.currentMatch);
    }

    [Fact]
    public void Play_on_the_menu_starts_a_game_that_asks_for_the_HUD_twice_and_counts_one_match()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        var requests = 0;
        // Subscribes before the click, because both requests come while the click's two frames
        // run.
        Gui.InGameGUIRequested += () => requests++;

        Click(game, Menu, ScreensBuilder.PlayButtonName);

        Assert.Equal(2, requests);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        Assert.Equal((false, true, false), Shown());
        Assert.Equal((1, 1), Counts(game));
        Assert.Equal(game.Data.Board.Rows * game.Data.Board.Columns, game.Grid.gridPieces.Count);
        Assert.Contains("game_start", PlayingSounds());
    }

    [Fact]
    public void Game_over_then_Play_reloads_to_the_menu_keeping_the_state_until_the_next_game_starts()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        StartFromMenu(game);
        var manager = game.Manager;
        // Set to true so that the later False proves game over cleared the flag, rather than it
        // never having been set.
        manager.HasToResumeGameState = true;

        EndGameAndDecline(game);
        game.Step(3);

        Assert.Equal(VeltraGameManager.GameState.gameover, manager.gameState);
        Assert.False(manager.HasToResumeGameState);
        Assert.Equal((false, false, true), Shown());
        Assert.Contains("game_over", PlayingSounds());

        // Kept before the click, since Menu returns the rebuilt screen once the scene has
        // reloaded.
        var oldMenu = Menu;
        Click(game, ScreensKit.GameOver, ScreensBuilder.PlayButtonName);
        game.Step();

        Assert.False(oldMenu.Exists());
        Assert.Same(manager, VeltraGameManager.instance);
        // The menu is already showing, yet the state stays at gameover and the counts at (1, 1).
        // The next Play moves both, giving game and (2, 2).
        Assert.Equal(VeltraGameManager.GameState.gameover, manager.gameState);
        Assert.Equal((true, false, false), Shown());
        Assert.Equal((1, 1), Counts(game));

        Click(game, Menu, ScreensBuilder.PlayButtonName);

        Assert.Equal(VeltraGameManager.GameState.game, manager.gameState);
        Assert.Equal((false, true, false), Shown());
        Assert.Equal((2, 2), Counts(game));
    }

    [Fact]
    public void A_launch_with_a_saved_game_to_resume_starts_it_by_itself_without_waiting_for_Play()
    {
        // The flag must be in the preferences before the scene loads, because the launch decides
        // from it whether to start a game.
        using var game = new HeadlessGame(playAtLaunch: false, beforeLoad: host =>
            host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1));

        game.Step(3);

        // Whether the resume succeeds or is abandoned, the launch tried to start exactly one game by itself.
        Assert.Equal(1, game.Host.Log.Entries.Count(e => e.Message == VeltraGameManager.ExperimentPassedLine));
    }

    [Fact]
    public void Showing_the_main_menu_through_the_manager_clears_the_resume_flag_and_enters_the_menu_state()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        StartFromMenu(game);
        // Raised in the middle of a match, so the assert below sees it being cleared and not
        // merely absent.
        game.Manager.HasToResumeGameState = true;

        GUIManager.ShowMainMenuGUI();

        Assert.False(game.Manager.HasToResumeGameState);
        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
        Assert.True(Menu.ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_is_marked_as_over_the_interface_so_the_board_ignores_it()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        var play = ButtonOn(Menu, ScreensBuilder.PlayButtonName);
        var at = play.GetComponent<ChromaMerge.Engine.UI.RectTransform>()!.GetScreenPosition();

        // The press is held for one frame without a release, so both the pointer's mark and the
        // button's pressed look can be read while they last.
        game.Host.Press(at);
        game.Step();

        Assert.True(game.World.Pointer.PressStartedOverUi);
        Assert.True(play.IsPressed);
        game.Host.Release(at);
        game.Step();
    }
}
