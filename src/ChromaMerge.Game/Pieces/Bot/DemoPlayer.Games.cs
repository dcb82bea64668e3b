using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Pieces.Bot;

public sealed partial class DemoPlayer
{
    /// <summary>Frames the player looks for a Play button to press before it starts the game itself.</summary>
    public const int MaxRestartFrames = 600;

    /// <summary>Frames a button is held down: a click is a press and a release over the button.</summary>
    public const int ClickFrames = 3;

    public const string DirectStartLine = "Demo player: no Play button to press; starting the game directly.";

    private int _gamesPlayed;
    private long _gameStartFrame;
    private int _clickFrames;

    public int GamesPlayed => _gamesPlayed;

    /// <summary>Raised once per finished game, before the next one starts.</summary>
    public event Action<DemoGameResult>? GameFinished;

    private void EndGame(World world)
    {
        if (Pointer.Held)
            Pointer.Release();
        // The move that ended the game was placed before the game-over test ran.
        if (_stage == Stage.Completing)
            CountDrop();
        _gamesPlayed++;
        var result = new DemoGameResult(
            _gamesPlayed,
            ScoreHandler.instance.Exists() ? ScoreHandler.instance.score : 0,
            _moves,
            TetrimoSpawner.instance.Exists() ? TetrimoSpawner.instance.spawns : 0,
            _missedDrops,
            _frame - _gameStartFrame,
            _bombs,
            _undos,
            _continues);
        Enter(Stage.GameOver);
        GameFinished?.Invoke(result);
        if (GamesToPlay is { } games && _gamesPlayed >= games)
        {
            IsFinished = true;
            if (QuitWhenFinished)
                world.Quit();
        }
    }

    // As a person does: Play on the game-over screen, then Play on the menu. A screen without a button to
    // press (or a popup over it) for too long, and the player starts the game the way the restart button does.
    private void Restart(World world, VeltraGameManager.GameState state)
    {
        if (state == VeltraGameManager.GameState.game)
        {
            if (Pointer.Held)
                Pointer.Release();
            _clickFrames = 0;
            BeginGame();
            return;
        }

        if (_clickFrames > 0)
        {
            if (++_clickFrames > ClickFrames)
            {
                Pointer.Release();
                _clickFrames = 0;
            }

            return;
        }

        if (_stageFrames > MaxRestartFrames)
        {
            StartGameDirectly(world);
            return;
        }

        // The continue offer's decline first: the game-over screen with its Play button comes after it.
        if (FindPressableButton(world, ScreensBuilder.NoThanksButtonName) is null && Share(world))
            return;
        if ((FindPressableButton(world, ScreensBuilder.NoThanksButtonName)
                ?? (PlaysDaily ? FindPressableButton(world, ScreensBuilder.DailyPlayButtonName) ?? FindPressableButton(world, ScreensBuilder.DailyButtonName) : null)
                ?? FindPressableButton(world, ScreensBuilder.PlayButtonName)) is { } button)
        {
            Pointer.Press(button.ScreenRect.Center);
            _clickFrames = 1;
        }
    }

    /// <summary>
    /// Watches the no-more-moves banner, then declines the continue offer with a click; the pause before the
    /// next game counts from the end of both. False when neither shows and no such click is under way.
    /// </summary>
    private bool DeclineOffer(World world)
    {
        var popup = GUIManager.instance.Exists() ? GUIManager.instance.inGameGUI?.noMoreMovesPopup : null;
        if (_clickFrames == 0 && popup.Exists() && popup.Object.ActiveInHierarchy
            && FindPressableButton(world, ScreensBuilder.NoThanksButtonName) is null)
        {
            _stageFrames = 0;
            return true;
        }

        if (_clickFrames > 0)
        {
            if (++_clickFrames > ClickFrames)
            {
                Pointer.Release();
                _clickFrames = 0;
                _stageFrames = 0;
            }

            return true;
        }

        if (FindPressableButton(world, ScreensBuilder.NoThanksButtonName) is not { } button)
            return false;
        Pointer.Press(button.ScreenRect.Center);
        _clickFrames = 1;
        return true;
    }

    private void BeginGame()
    {
        _moves = 0;
        _missedDrops = 0;
        _bombs = 0;
        _undos = 0;
        _continues = 0;
        _movedLast = false;
        _gameStartFrame = _frame;
        Enter(Stage.Waiting);
    }

    private void StartGameDirectly(World world)
    {
        var manager = VeltraGameManager.instance;
        if (!manager.Exists())
        {
            world.Log.Warning("Demo player: there is no game manager to start a game with.");
            Enter(Stage.Restarting);
            return;
        }

        world.Log.Debug(DirectStartLine);
        if (PlaysDaily)
        {
            manager.StartDaily();
        }
        else
        {
            manager.HasToResumeGameState = false;
            manager.StartGame();
        }

        if (manager.gameState == VeltraGameManager.GameState.game)
            BeginGame();
        else
            Enter(Stage.Restarting);
    }

    /// <summary>
    /// Closes the how-to-play card that covers the board at a device's first game, as a person does: press and
    /// hold its button for a few frames, then let go. False when no such card is open.
    /// </summary>
    private bool CloseTutorialPopup(World world)
    {
        if (_clickFrames > 0)
        {
            if (++_clickFrames > ClickFrames)
            {
                Pointer.Release();
                _clickFrames = 0;
            }

            return true;
        }

        if (FindPressableButton(world, ScreensBuilder.TutorialCloseButtonName) is not { } button)
            return false;
        Pointer.Press(button.ScreenRect.Center);
        _clickFrames = 1;
        return true;
    }

    // A shown, pressable button of that name that nothing covers where the player would press it.
    private static RectTransform? FindPressableButton(World world, string name)
    {
        var obj = world.Find(name);
        if (obj is null || obj.GetComponent<Button>() is not { } button || !button.IsInteractable()
            || obj.GetComponent<RectTransform>() is not { } rect)
            return null;
        var hit = UiEventSystem.EnsureFor(world).Raycast(rect.ScreenRect.Center);
        return hit is not null && hit.Transform.IsChildOf(obj.Transform) ? rect : null;
    }
}
