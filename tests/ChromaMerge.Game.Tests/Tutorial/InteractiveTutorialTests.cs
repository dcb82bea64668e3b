/*
 * Walks the interactive lesson in a headless game and checks what the player sees at each step and
 * what is left afterwards. The lesson runs on numbered messages: a gesture or a tap moves it on,
 * and WaitForMessage holds the test until the expected one shows. Gestures 0, 1 and 4 lead to
 * messages 1, 3 and 6, and the taps after them lead to 2, 5 and 7; one more tap ends the lesson.
 * Other tests follow it with a pad, start it from help or over a game in progress, leave or
 * restart it midway, and check the hand's see-through copy of a shape. Manager and Spawner are
 * reached statically, so they stand for the game now running.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Saving;
using ChromaMerge.Game.Tests.Screens;
using static ChromaMerge.Game.Tests.Tutorial.TutorialKit;

namespace ChromaMerge.Game.Tests.Tutorial;

public sealed class InteractiveTutorialTests
{
    private static TetrimoSpawner Spawner => PieceKit.Spawner;

    /// <summary>
    /// A cell's index in its column is its row and its index in its row is its column, so the pairs
    /// come out as row first, like the keys of Blocks. Sets are used because the order of the cells
    /// does not matter.
    /// </summary>
    private static HashSet<(int Row, int Column)> LitCells(HeadlessGame game) =>
        [.. game.Grid.gridPieces.Where(Lit).Select(c => (c.indexInColumn, c.indexInRow))];

    private static HashSet<(int Row, int Column)> Cells(params (int, int)[] cells) => [.. cells];

    [Fact]
    public void Walked_as_the_hand_shows_from_the_menu_the_lesson_links_and_merges_twice_scores_and_saves_nothing_then_a_game_starts()
    {
        using var game = new HeadlessGame(playAtLaunch: false, firstPlay: true);
        game.Step(2);
        // Taken before the lesson starts, to prove at the end that no save was written there.
        var savePath = GameSerializer.SavePathIn(game.Host.Services.Data);
        var pink = SaveKit.Ruby;
        var blue = SaveKit.Sapphire;

        Manager.ShowInteractiveTutorial();
        game.Step(2);

        // The lesson takes over from the menu: its own shapes in their own colours on an empty board.
        Assert.True(Manager.isTutorialBeingShown);
        Assert.True(Manager.tutorialObjects!.ActiveSelf);
        Assert.False(ScreensKit.Menu.ActiveSelf);
        Assert.True(ScreensKit.Hud.ActiveSelf);
        Assert.Empty(Blocks(game.Grid));
        Assert.Equal([pink, pink], Spawner.spawnedTetrimos[0]!.tetrimoPieces.Select(p => p.color));
        Assert.Equal([pink, pink, blue], Spawner.spawnedTetrimos[1]!.tetrimoPieces.Select(p => p.color));
        Assert.Equal(0, ShownMessage());
        Assert.True(Manager.tutorialHand!.Object.ActiveSelf);
        // The first step lights exactly the two cells its two-block shape must fill: row 4,
        // columns 1 and 2.
        Assert.Equal(Cells((4, 1), (4, 2)), LitCells(game));
        Assert.False(ScreensKit.Hud.FindChild(ScreensBuilder.BombButtonName)!.ActiveSelf);
        Assert.False(ScreensKit.Hud.FindChild(ScreensBuilder.UndoButtonName)!.ActiveSelf);
        // The hand carries a see-through copy of the shape it shows how to move.
        var ghost = Manager.tutorialHand.GetComponentInChildren<ChromaMerge.Game.Tutorial.TutorialHandGhost>()!;
        var copies = ghost.Object.GetComponentsInChildren<SpriteRenderer>().Where(r => r.IsVisible).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, r => Assert.Equal(pink with { A = ghost.alpha }, r.Color));

        // Another shape cannot be picked up.
        game.Host.PressAt(Spawner.tetrimoSpawnPoints[1].Transform.Position);
        // The press on the second spawn point must start no drag; it is released again so that the
        // pointer is up for the next gesture.
        game.Step();
        Assert.False(Input.isDragging);
        game.Host.ReleaseAt(Spawner.tetrimoSpawnPoints[1].Transform.Position);
        game.Step(2);

        // The right shape dropped on cells outside the step's mask goes back.
        DragAlong(game, Gesture(0), endOverride: Gesture(0).end + new Vector2(0f, 2f));
        // The drop ended two units above the right place. Ten frames let the shape travel back,
        // after which its position must equal the spawn point's.
        game.Step(10);
        Assert.Empty(Blocks(game.Grid));
        Assert.Equal(Spawner.tetrimoSpawnPoints[0].Transform.Position, Spawner.spawnedTetrimos[0]!.Transform.Position);
        Assert.Equal(0, ShownMessage());

        DragAlong(game, Gesture(0));
        WaitForMessage(game, 1);
        Assert.Equal(new Dictionary<(int, int), Color> { [(4, 1)] = pink, [(4, 2)] = pink }, Blocks(game.Grid));
        Assert.False(Manager.tutorialHand.Object.ActiveSelf);
        // The grid is stored row by row with eight columns, so row 4, column 1 is entry 4 * 8 + 1
        // = 33.
        var first = game.Grid.gridPieces[4 * 8 + 1].placedTetrimoPiece!;
        Assert.False(first.interlocks.right.Active, "the drop links only after the player has read the message");

        Tap(game);
        WaitForMessage(game, 2);
        Assert.True(first.interlocks.right.Active);
        Assert.True(Manager.tutorialHand.Object.ActiveSelf);
        // Superset asks that these three cells are among the lit ones; further lit cells are
        // allowed.
        Assert.Superset(Cells((4, 3), (4, 4), (4, 5)), LitCells(game));

        DragAlong(game, Gesture(1));
        WaitForMessage(game, 3);
        Assert.Equal(5, Blocks(game.Grid).Count);

        Tap(game);
        // The tap starts the merge, and the wait goes straight to message 5, by which time the
        // merge must be over.
        WaitForMessage(game, 5);
        // The four linked pinks merged; the blue block, linked to nothing, stays.
        Assert.Equal(new Dictionary<(int, int), Color> { [(4, 5)] = blue }, Blocks(game.Grid));
        Assert.Equal(Cells((5, 3), (5, 4), (5, 5)), LitCells(game));
        Assert.Equal(0, ScreensKit.Score.score);

        DragAlong(game, Gesture(4));
        WaitForMessage(game, 6);
        // No move is left to show after the third drop, so no cell stays lit.
        Assert.Empty(LitCells(game));
        Tap(game);
        WaitForMessage(game, 7);
        // The second merge takes the remaining blue block along with the shape just dropped. The
        // score is still 0, so the lesson's merges earn no points.
        Assert.Empty(Blocks(game.Grid));
        Assert.Equal(0, ScreensKit.Score.score);
        Assert.True(Manager.isTutorialBeingShown);

        Tap(game);
        game.Step(60);

        Assert.False(Manager.isTutorialBeingShown);
        Assert.False(Manager.tutorialObjects.ActiveSelf);
        Assert.False(Manager.tutorialHand.Object.ActiveSelf);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        Assert.True(ScreensKit.Hud.FindChild(ScreensBuilder.BombButtonName)!.ActiveSelf);
        Assert.True(ScreensKit.Hud.FindChild(ScreensBuilder.UndoButtonName)!.ActiveSelf);
        Assert.All(Spawner.spawnedTetrimos, s => Assert.True(s.Exists()));
        // The shapes on offer must be newly spawned ones; a lesson shape still among them would
        // carry the lesson into the game.
        Assert.DoesNotContain(Spawner.spawnedTetrimos, s => Manager.tetrimosToSpawn.Contains(s));
        Assert.Empty(Blocks(game.Grid));
        Assert.Equal(0, ScreensKit.Score.score);
        Assert.False(File.Exists(savePath), "the lesson must not be saved as a game in progress");
        // Beyond the file, the state kept in memory for the last move must be empty and no resume
        // may be pending, or the new game could bring back a lesson board.
        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
        Assert.False(game.Manager.HasToResumeGameState);
        // Who has taken the lesson gets no how-to-play card over the game after it.
        Assert.False(InGameGUI.instance!.tutorialPopup!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lesson_from_the_menu_is_followed_to_its_end_with_a_pad_alone(bool swapFirst)
    {
        using var game = new HeadlessGame(playAtLaunch: false, firstPlay: true);
        var pad = new ScriptedPad(game.Host.Clock);
        // The pad replaces the world's key source before the first frame, so the whole lesson is
        // driven by its keys, with no pointer gesture.
        game.World.KeySource = pad;
        game.Step(2);
        Manager.ShowInteractiveTutorial();
        game.Step(2);

        // Stamps the key with the clock's present time and runs one frame, so each key is handled
        // before the next is pressed.
        void Press(Key key)
        {
            pad.PressAt(game.Host.Clock.Seconds, key);
            game.Step();
        }

        // Makes one move of the lesson with keys alone, including a refused drop on the way. With
        // swapFirst a second Tab is pressed while the shape is held, and a shape must still be in
        // hand afterwards.
        void Place()
        {
            // A shoulder takes the step's shape on the lit cells; up leaves them, and A there is refused.
            Press(Key.Tab);
            if (swapFirst)
                Press(Key.Tab);
            Assert.True(Input.HeldByKeys, "the pad took no shape");
            Press(Key.Up);
            Press(Key.Enter);
            Assert.True(Input.HeldByKeys, "a drop off the lit cells was taken");
            Press(Key.Down);
            Press(Key.Enter);
            // The drop is not instant: the drag ends only when the shape has finished its move, so
            // the wait is for isDragging to clear, bounded by MoveFrames.
            Assert.True(game.Host.RunUntil(() => !Input.isDragging, MoveFrames), "the move did not finish");
            game.Step(2);
        }

        Place();
        WaitForMessage(game, 1);
        Assert.Equal(2, Blocks(game.Grid).Count);
        Press(Key.Enter);
        WaitForMessage(game, 2);
        Place();
        WaitForMessage(game, 3);
        Assert.Equal(5, Blocks(game.Grid).Count);
        Press(Key.Enter);
        WaitForMessage(game, 5);
        Place();
        WaitForMessage(game, 6);
        Press(Key.Enter);
        WaitForMessage(game, 7);
        Press(Key.Enter);
        game.Step(60);

        Assert.False(Manager.isTutorialBeingShown);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        // The presses that answered messages must not have opened the pause screen over the new
        // game.
        Assert.False(GUIManager.instance!.pauseGUI!.Object.ActiveInHierarchy);
        Assert.All(Spawner.spawnedTetrimos, s => Assert.True(s.Exists()));
    }

    [Fact]
    public void The_help_screens_last_page_closes_the_help_and_starts_the_lesson_in_running_time()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        var help = ScreensKit.Gui.tutorialGUI!;
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.HelpButtonName);
        // TryNextPage returns false once there is no further page, which leaves the help on its
        // last page, where the lesson's button is.
        while (help.TryNextPage())
            game.Step();

        ScreensKit.Click(game, help.Object, ScreensBuilder.InteractiveTutorialButtonName);
        game.Step(2);

        Assert.False(help.Object.ActiveSelf);
        // The lesson needs the world's time to run, so the time scale must be back at 1; the
        // gesture at the end proves that moves do finish.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(Manager.isTutorialBeingShown);
        Assert.False(ScreensKit.Menu.ActiveSelf);
        Assert.Equal(0, ShownMessage());
        DragAlong(game, Gesture(0));
        WaitForMessage(game, 1);
    }

    [Fact]
    public void A_game_in_progress_comes_back_after_the_lesson_with_its_board_and_score()
    {
        using var game = new HeadlessGame();
        game.Step(60);
        // As the last move of a game left it: blocks on the board, points, the game saved to be resumed.
        SaveKit.Place(game.World, 0, 0, SaveKit.Ruby);
        SaveKit.Place(game.World, 7, 3, SaveKit.Amber);
        ScreensKit.Score.score = 17;
        // Saved before the lesson takes the board, with the resume flag set after it, so that
        // there is a game to come back to. The block map taken next is the measure for the
        // restored board.
        GameSerializer.SaveCurrentStateToFile();
        game.Manager.HasToResumeGameState = true;
        var before = Blocks(game.Grid);
        Assert.NotEmpty(before);

        Manager.ShowInteractiveTutorial();
        game.Step(2);
        Assert.Empty(Blocks(game.Grid));
        WalkToEnd(game);

        Assert.False(Manager.isTutorialBeingShown);
        Assert.Equal(before, Blocks(game.Grid));
        Assert.Equal(17, ScreensKit.Score.score);
    }

    [Fact]
    public void Leaving_the_lesson_for_the_menu_while_it_waits_for_a_tap_reloads_cleanly_and_starts_no_game()
    {
        using var game = AtFirstTap();
        // Manager is looked up anew on each use, so the old object has to be kept here to show
        // that the reload made another.
        var before = Manager;

        // As the pause screen's Menu does.
        game.World.Scenes.Reload();
        game.Step(10);

        Assert.NotSame(before, Manager);
        Assert.False(Manager.isTutorialBeingShown);
        Assert.True(ScreensKit.Menu.ActiveSelf);
        // The lesson was waiting for a tap when its scene went away; the wait must end quietly,
        // without being logged as a failed lesson.
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Message.Contains(ChromaMerge.Game.Tutorial.TutorialManager.FailedLine));
    }

    [Fact]
    public void Starting_the_lesson_again_while_it_runs_begins_it_afresh()
    {
        using var game = AtFirstTap();

        // Started from the first tap message, with two blocks on the board and the hand hidden;
        // all of that must be back at the beginning two frames later.
        Manager.ShowInteractiveTutorial();
        game.Step(2);

        Assert.Empty(Blocks(game.Grid));
        Assert.Equal(0, ShownMessage());
        Assert.True(Manager.tutorialHand!.Object.ActiveSelf);
        WalkToEnd(game);
        Assert.False(Manager.isTutorialBeingShown);
    }

    [Fact]
    public void The_help_button_opens_the_popup_during_play_and_it_and_the_bomb_button_do_nothing_during_the_lesson()
    {
        using var game = new HeadlessGame();
        game.Step(60);
        var popup = InGameGUI.instance!.tutorialPopup!;

        ScreensKit.Click(game, ScreensKit.Hud, ScreensBuilder.TutorialButtonName);
        Assert.True(popup.Object.ActiveSelf);
        // The click on the button must not also count as a press on the board.
        Assert.False(Input.isDragging);
        ScreensKit.Click(game, popup.Object, ScreensBuilder.TutorialCloseButtonName);
        Assert.False(popup.Object.ActiveSelf);

        Manager.ShowInteractiveTutorial();
        game.Step(2);
        ScreensKit.Click(game, ScreensKit.Hud, ScreensBuilder.TutorialButtonName);
        Assert.False(popup.Object.ActiveSelf);
        DragAlong(game, Gesture(0));
        // The count is read just before the click, so an unchanged number, together with no
        // spawned bomb, shows that the button did nothing.
        var bombs = game.Controller.currentMatch!.bombsCount;
        ScreensKit.Click(game, ScreensKit.Hud, ScreensBuilder.BombButtonName);
        Assert.Equal(bombs, game.Controller.currentMatch.bombsCount);
        Assert.False(game.Controller.spawnedBomb.Exists());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hands_copy_carries_its_shapes_symbols_at_its_transparency_exactly_while_colour_symbols_are_on(bool onAtStart)
    {
        // The option is set before the scene loads, so the lesson starts with it in force instead
        // of being switched later.
        using var game = new HeadlessGame(beforeLoad: h => AccessSettings.Set(h.World, AccessOption.ColourSymbols, onAtStart));
        game.Step(60);
        Manager.ShowInteractiveTutorial();
        game.Step(2);
        // Both blocks are pink and share one symbol, hence one distinct name while symbols are on
        // and none while off.
        Assert.Equal(onAtStart ? 1 : 0, CopySymbols(Spawner.spawnedTetrimos[0]!, onAtStart).Distinct().Count());

        DragAlong(game, Gesture(0));
        WaitForMessage(game, 1);
        Tap(game);
        WaitForMessage(game, 2);
        // Pink, pink and blue: two symbols while they show.
        var shape = Spawner.spawnedTetrimos[1]!;
        Assert.Equal(onAtStart ? 2 : 0, CopySymbols(shape, onAtStart).Distinct().Count());

        // Switched in settings while the hand shows the move: the copy follows at once, both ways.
        AccessSettings.Set(game.World, AccessOption.ColourSymbols, !onAtStart);
        // No frame is stepped between the switch and this check, so the copy must follow within
        // the call; the switch back is checked after a frame.
        Assert.Equal(onAtStart ? 0 : 2, CopySymbols(shape, !onAtStart).Distinct().Count());
        AccessSettings.Set(game.World, AccessOption.ColourSymbols, onAtStart);
        game.Step();
        Assert.Equal(onAtStart ? 2 : 0, CopySymbols(shape, onAtStart).Distinct().Count());
    }

    /// <summary>
    /// Checks the hand's copy block by block against <paramref name="shape"/>'s blocks and returns the symbols it
    /// shows: the block's own, drawn just over the copy's body at the copy's transparency, or none while off.
    /// </summary>
    private static List<string> CopySymbols(Tetrimo shape, bool on)
    {
        var ghost = Manager.tutorialHand!.GetComponentInChildren<ChromaMerge.Game.Tutorial.TutorialHandGhost>()!;
        // Inactive children are left out, so what remains must match the shape's blocks one for
        // one and in the same order, as the loop pairs them by index.
        var copies = ghost.Object.Transform.Children.Select(t => t.Object).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(shape.tetrimoPieces.Length, copies.Count);
        var renderers = ghost.World.Registry<SpriteRenderer>();
        var shown = new List<string>();
        for (var i = 0; i < copies.Count; i++)
        {
            var piece = shape.tetrimoPieces[i];
            var body = copies[i].GetComponent<SpriteRenderer>()!;
            // The symbol's object is expected even while symbols are off; being off shows in its
            // visibility, not in its absence.
            var mark = copies[i].FindChild(ChromaMerge.Game.Scenes.TetrimoPieceTemplate.SymbolName)!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(piece.color with { A = ghost.alpha }, body.Color);
            Assert.Equal(on, piece.symbol!.renderer.IsVisible);
            Assert.Equal(on, mark.IsVisible);
            if (!on)
                continue;
            Assert.Equal(piece.symbol.renderer.Sprite!.RegionName, mark.Sprite!.RegionName);
            Assert.Equal(ghost.alpha, mark.Color.A);
            Assert.Equal(piece.symbol.Transform.LocalPosition, mark.Transform.LocalPosition);
            // Body and symbol share layer and order, so these cannot decide which is drawn on top;
            // the place in the renderer registry does, and the next check compares it.
            Assert.Equal((body.SortingLayer, body.SortingOrder), (mark.SortingLayer, mark.SortingOrder));
            Assert.True(IndexIn(renderers, mark) > IndexIn(renderers, body), "the copy's symbol must draw over its body");
            shown.Add(mark.Sprite.RegionName!);
        }

        return shown;
    }

    /// <summary>
    /// Finds a renderer's place by identity, scanning from the start. It gives -1 for one that is
    /// not registered, and a symbol with -1 fails the caller's greater-than check.
    /// </summary>
    private static int IndexIn(ComponentRegistry<SpriteRenderer> registry, SpriteRenderer renderer)
    {
        for (var i = 0; i < registry.Count; i++)
        {
            if (ReferenceEquals(registry[i], renderer))
                return i;
        }

        return -1;
    }

    /// <summary>A game in play, then the lesson, walked to its first tap-to-continue message.</summary>
    private static HeadlessGame AtFirstTap()
    {
        // Not disposed here: the game is handed over running, and the caller disposes it.
        var game = new HeadlessGame();
        game.Step(60);
        Manager.ShowInteractiveTutorial();
        game.Step(2);
        DragAlong(game, Gesture(0));
        WaitForMessage(game, 1);
        return game;
    }

    /// <summary>Follows the lesson from its first message to the normal game after it.</summary>
    private static void WalkToEnd(HeadlessGame game)
    {
        // Each pair is a gesture and the message it leads to. After message 1 the tap is followed
        // directly by the next gesture; after 3 the walk waits for 5, and after 6 for 7.
        foreach (var (gesture, message) in new[] { (0, 1), (1, 3), (4, 6) })
        {
            DragAlong(game, Gesture(gesture));
            WaitForMessage(game, message);
            Tap(game);
            if (message == 1)
                continue;
            WaitForMessage(game, message == 3 ? 5 : 7);
        }

        // This tap answers message 7, the last; the 60 frames give the lesson time to close and
        // the normal or resumed game time to appear.
        Tap(game);
        game.Step(60);
    }
}
