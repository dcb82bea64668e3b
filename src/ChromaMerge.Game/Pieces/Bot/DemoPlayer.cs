using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>
/// The demo player: plays through the pointer a person uses. It presses on an offered shape, drags the
/// pointer to the drop point over a few frames, waits until the held shape would land where it aims,
/// releases, and waits for the move to complete; after a game over it presses Play to start the next game. A
/// full-window ad it closes with its close button, as a person does. With <see cref="Extras"/> it also sets bombs
/// off, takes moves back with Undo and takes the continue offer now and then, watching their videos to the end.
/// As an <see cref="IPointerSource"/> it stands in for the mouse (each poll is one frame of thinking); over a
/// headless world's own pointer, call <see cref="Think"/> before every frame instead.
/// </summary>
public sealed partial class DemoPlayer : IPointerSource
{
    private enum Stage
    {
        Waiting,
        Dragging,
        Settling,
        Completing,
        GameOver,
        Restarting,
        Bombing,
        Undoing,
        Continuing,
    }

    private World? _world;
    private Stage _stage;
    private int _stageFrames;
    private long _frame;

    public DemoPlayer(DemoPlayerPacing pacing, ScriptedPointer? pointer = null)
    {
        ArgumentNullException.ThrowIfNull(pacing);
        pacing.Validate();
        Pacing = pacing;
        Pointer = pointer ?? new ScriptedPointer();
    }

    public DemoPlayerPacing Pacing { get; }

    /// <summary>The pointer the player moves.</summary>
    public ScriptedPointer Pointer { get; }

    /// <summary>Games to finish before the player stops; null plays on for ever.</summary>
    public int? GamesToPlay { get; init; }

    /// <summary>When set, the player asks the world to quit once <see cref="GamesToPlay"/> games are done.</summary>
    public bool QuitWhenFinished { get; init; }

    public bool IsFinished { get; private set; }

    /// <summary>The player plays today's daily challenge: DAILY on the menu, and a daily when it starts a game itself.</summary>
    public bool PlaysDaily { get; init; }

    /// <summary>The world to play in; the player does nothing until it has one.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>One frame of thinking, then this frame's sample of the pointer.</summary>
    public PointerSample Poll()
    {
        Think();
        return Pointer.Poll();
    }

    /// <summary>One frame of play: looks at the game as the last frame left it and moves the pointer for the next.</summary>
    public void Think()
    {
        if (_world is not { } world || IsFinished)
            return;
        _frame++;
        var state = VeltraGameManager.instance.Exists() ? VeltraGameManager.instance.gameState : VeltraGameManager.GameState.menu;
        if (state == VeltraGameManager.GameState.gameover && _stage is not (Stage.GameOver or Stage.Restarting or Stage.Continuing))
        {
            if (!WillContinue())
                EndGame(world);
            return;
        }

        // Time behind an ad is not time on the screen under it.
        if (HandleAd(world))
            return;
        _stageFrames++;

        switch (_stage)
        {
            case Stage.Waiting when state != VeltraGameManager.GameState.game:
                // The launch leaves the main menu to the player.
                Enter(Stage.Restarting);
                break;
            case Stage.Waiting when CloseTutorialPopup(world):
                break;
            case Stage.Waiting:
                TryPress(world);
                break;
            case Stage.Dragging:
                Drag(world);
                break;
            case Stage.Settling:
                if (WouldLand() || _stageFrames > Pacing.MaxSettleFrames)
                    Release();
                break;
            case Stage.Completing:
                AwaitCompletion(world);
                break;
            case Stage.GameOver:
                if (!DeclineOffer(world) && _stageFrames > Pacing.FramesBetweenGames)
                    Enter(Stage.Restarting);
                break;
            case Stage.Restarting:
                Restart(world, state);
                break;
            case Stage.Bombing:
                UseBomb(world);
                break;
            case Stage.Undoing:
                Undo(world);
                break;
            case Stage.Continuing:
                Continue(world, state);
                break;
        }
    }

    private void Enter(Stage stage)
    {
        _stage = stage;
        _stageFrames = 0;
        // Each settled board is a new chance to reach for a bomb or undo.
        if (stage == Stage.Waiting)
            _chose = false;
    }

    private static Vector2 Ease(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t * t * (3f - 2f * t));
}
