using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tests.Pieces;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>The window may stop drawing on a settled screen, and only there.</summary>
public sealed class RestingTests
{
    private const int SettleFrames = 600;

    [Fact]
    public void The_main_menu_comes_to_rest_after_the_launch_and_again_after_a_long_rest()
    {
        using var game = new HeadlessGame(playAtLaunch: false);

        Assert.True(RunAsWindow(game));
        game.Host.Rest(30);

        // Work finished on another thread during the rest (the app services' start-up check) may ask for
        // a frame, so the menu settles again rather than at once.
        Assert.True(RunAsWindow(game));
        Assert.True(Menu.ActiveSelf);
    }

    [Fact]
    public void A_board_with_its_shapes_offered_comes_to_rest_and_a_press_on_a_shape_still_picks_it_up_in_that_frame()
    {
        using var game = BoardAtRest();
        var shape = TetrimoSpawner.instance!.spawnedTetrimos[0]!;
        game.Host.Rest(10);
        game.Host.PressAt(shape.Transform.Position);
        game.Step();

        Assert.True(InputHandler.instance!.isDragging);
        Assert.False(game.Host.CanRest);
    }

    // Each thing that can change the picture of a screen at rest keeps the window drawing until it settles.
    public static TheoryData<string> Wakers => ["press", "started routine", "counting score", "resize", "hover over a button"];

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_screen_at_rest_draws_again_for_anything_that_changes_its_picture(string waker)
    {
        using var game = waker == "hover over a button" ? MenuAtRest() : BoardAtRest();
        switch (waker)
        {
            case "press":
                game.Host.Press(new Vector2(5, 5));
                game.Step();
                game.Host.Release(new Vector2(5, 5));
                break;
            case "started routine":
                SoundsManager.instance!.PlayButtonSound();
                break;
            case "counting score":
                Score.score += 5;
                break;
            case "resize":
                game.World.ScreenWidth += 60;
                break;
            case "hover over a button":
                game.Host.MoveTo(ButtonOn(Menu, ScreensBuilder.PlayButtonName).GetComponent<RectTransform>()!.GetScreenPosition());
                game.Step();
                break;
        }

        Assert.False(game.Host.CanRest);
        Assert.True(RunAsWindow(game));
        if (waker == "counting score")
            Assert.Equal(5L, Hud.GetComponentInChildren<ScoreText>()?.scoreToShow);
    }

    [Fact]
    public void A_gamepad_press_on_the_main_menu_at_rest_starts_a_game_without_anything_else_waking_the_window()
    {
        using var game = MenuAtRest();
        var pad = new ScriptedPad(game.Host.Clock);
        game.World.KeySource = pad;
        Assert.True(game.World.CanRest(out var seconds));
        Assert.Equal(double.PositiveInfinity, seconds);
        pad.PressAt(game.Host.Clock.Seconds + 3.0, Key.Enter);

        var rested = game.Host.Rest(30);

        Assert.InRange(rested, 3.0, 3.0 + game.Host.FrameTime);
        Assert.True(RunAsWindow(game));
        Assert.True(Hud.ActiveInHierarchy);
        Assert.False(Menu.ActiveInHierarchy);
    }

    [Fact]
    public void The_match_timer_wakes_a_board_at_rest_each_second_and_counts_on_without_drawing()
    {
        using var game = BoardAtRest();
        var renderer = new HeadlessFrameRenderer();
        game.Host.Renderer = renderer;
        game.Step();
        var match = game.Controller.currentMatch!;
        var counted = match.elapsedTimeSinceStart;

        for (var i = 0; i < 20 && match.elapsedTimeSinceStart < counted + 5; i++)
            game.Host.RestUntilDeadline();

        Assert.Equal(counted + 5, match.elapsedTimeSinceStart);
        Assert.Equal(1, renderer.Drawn);
        Assert.True(renderer.Undrawn >= 5, $"{renderer.Undrawn} undrawn frames");
    }

    // What a player does on the board ends in changes made after a frame's drawing (blocks destroyed at the
    // frame's end, moves made by end-of-frame routines); the window must not rest before they are drawn.
    public static TheoryData<string> BoardMoves => ["shape placed", "shape dropped back"];

    [Theory]
    [MemberData(nameof(BoardMoves))]
    public void A_board_comes_to_rest_only_with_its_last_change_on_screen(string move)
    {
        using var game = BoardAtRest();
        var renderer = new HeadlessFrameRenderer();
        game.Host.Renderer = renderer;
        game.Step();
        var shape = TetrimoSpawner.instance!.spawnedTetrimos[0]!;
        switch (move)
        {
            case "shape placed":
                DraggingKit.Drop(game, shape, PieceKit.Cell(game, 3, 3));
                break;
            case "shape dropped back":
                DraggingKit.HoldOver(game, shape, shape.Transform.Position + new Vector3(0.4f, 1.5f, 0f));
                game.Host.Release(game.World.Pointer.ScreenPosition);
                game.Step();
                break;
        }

        var rests = 0;
        for (var i = 0; i < SettleFrames && rests < 3; i++)
        {
            if (!game.World.CanRest(out var seconds) || seconds <= game.Host.FrameTime)
            {
                game.Step();
                continue;
            }

            Assert.True(renderer.ShowsCurrentPicture(game.World), $"the window would rest after frame {i} with a stale picture");
            rests++;
            if (!double.IsFinite(seconds))
                break;
            game.Host.RestUntilDeadline();
        }

        Assert.True(rests > 0, "the board never came to rest");
    }

    // A score text counts to its target in timed steps; slow steps let the window rest between them, so
    // the deadlines that end those rests change the picture, and each change must be drawn.
    public static TheoryData<string> CountingTexts => ["score", "best score"];

    [Theory]
    [MemberData(nameof(CountingTexts))]
    public void A_score_counting_through_rests_is_drawn_at_every_step_it_shows(string counter)
    {
        var data = HeadlessGame.ShippedData;
        using var game = BoardAtRest(data with { Screens = data.Screens with { ScoreIncrementDelay = 0.25f, HighscoreIncrementDelay = 0.25f } });
        var renderer = new HeadlessFrameRenderer();
        game.Host.Renderer = renderer;
        game.Step();
        var counting = counter == "score" ? (CountingText)Hud.GetComponentInChildren<ScoreText>()! : Hud.GetComponentInChildren<HighscoreText>()!;
        var target = counting.scoreToShow + 5;
        if (counter == "score")
            Score.score += 5;
        else
            Score.highScore += 5;
        var onScreen = counting.text!.Value;
        var rests = 0;

        // Until the screen settles, with nothing due within half a second (the match timer's next second).
        for (var i = 0; i < SettleFrames && !(game.World.CanRest(out var due) && due >= 0.5); i++)
        {
            var drawn = renderer.Drawn;
            if (game.World.CanRest(out var seconds) && seconds > game.Host.FrameTime)
            {
                // Each step shows before the window rests until the next one, not a step late.
                Assert.Equal(counting.originalText + counting.scoreToShow, onScreen);
                game.Host.RestUntilDeadline();
                rests++;
            }
            else
            {
                game.Step();
            }

            if (renderer.Drawn > drawn)
                onScreen = counting.text.Value;
            Assert.Equal(counting.text.Value, onScreen);
        }

        Assert.Equal(target, counting.scoreToShow);
        Assert.True(rests >= 4, $"{rests} rests while counting");
    }

    /// <summary>
    /// Runs frames as the window does: a frame while anything moves, a rest until the next deadline while
    /// only time waits; true once the screen has settled, with nothing due within half a second (the match
    /// timer's once-a-second count is all a board in play wakes for).
    /// </summary>
    private static bool RunAsWindow(HeadlessGame game)
    {
        for (var i = 0; i < SettleFrames; i++)
        {
            if (!game.World.CanRest(out var seconds))
                game.Step();
            else if (seconds >= 0.5)
                return true;
            else
                game.Host.Rest(seconds);
        }

        return false;
    }

    /// <summary>
    /// Brings a launched game to rest with the app services' start-up check over: the check runs on a worker
    /// thread and wakes the window when it ends, which would otherwise come at some moment of the test's own.
    /// </summary>
    private static void Settle(HeadlessGame game)
    {
        Assert.True(RunAsWindow(game));
        var check = AppServicesInitializer.existing?.Check;
        Assert.NotNull(check);
        check.GetAwaiter().GetResult();
        Assert.True(RunAsWindow(game));
    }

    private static HeadlessGame MenuAtRest()
    {
        var game = new HeadlessGame(playAtLaunch: false);
        Settle(game);
        return game;
    }

    private static HeadlessGame BoardAtRest(ChromaMerge.Game.Content.SceneData? data = null)
    {
        var game = new HeadlessGame(data, playAtLaunch: false);
        StartFromMenu(game);
        Settle(game);
        Assert.All(TetrimoSpawner.instance!.spawnedTetrimos, s => Assert.True(s.Exists()));
        return game;
    }
}
