using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Buttons;

namespace ChromaMerge.Game.Pieces.Bot;

public sealed partial class DemoPlayer
{
    /// <summary>Frames the player waits for what a HUD button it clicked should bring (a bomb, a video) before it gives up on it.</summary>
    public const int MaxButtonAnswerFrames = 120;

    // Well past the bomb's slide back to its place.
    private const int SlideBackFrames = 30;

    private const int ChoiceSeedMix = 0x2545F491;

    private SeededRandom? _choices;
    private bool _chose;
    private int _extraStep;
    private int _tries;
    private Bomb? _bomb;
    private Vector2 _bombTarget;
    private int _videosShown;
    private int _videosBefore;
    private int _bombs;
    private int _undos;
    private int _continues;
    private bool _adsStarted;

    // The last thing the player did in this game was a move: one it may take back.
    private bool _movedLast;

    /// <summary>What the player does besides placing shapes, and how often; null only places shapes.</summary>
    public DemoPlayerExtras? Extras
    {
        get;
        init
        {
            value?.Validate();
            field = value;
            // Not the game's own sequence, which a run seeds with the same number.
            _choices = value is null ? null : new SeededRandom(value.Seed ^ ChoiceSeedMix);
        }
    }

    /// <summary>Raised at each completed move and each step of a bomb, an undo or a continue offer, as the player sees it happen.</summary>
    public event Action<DemoPlayerAct>? Acted;

    private void Act(DemoPlayerAct act) => Acted?.Invoke(act);

    /// <summary>
    /// Once per settled board, with <see cref="Extras"/>: maybe takes the last move back, else maybe sets a bomb off.
    /// True when it has begun one; the choice is drawn only where the game would allow it.
    /// </summary>
    private bool TryExtra(World world)
    {
        if (Extras is not { } extras || _choices is null || _chose)
            return false;
        _chose = true;
        var movedLast = _movedLast;
        _movedLast = false;
        StartAdsUnasked();
        // As a person would, it takes back only a move it has just made: a state kept from an earlier game restores
        // nothing after its video.
        if (movedLast && CanUndo(world) && _choices.Value() < extras.UndoChance)
            return BeginExtra(world, Stage.Undoing, ScreensBuilder.UndoButtonName);
        if (CanBomb(world) && _choices.Value() < extras.BombChance)
            return BeginExtra(world, Stage.Bombing, ScreensBuilder.BombButtonName);
        return false;
    }

    /// <summary>
    /// The videos need the ads, which start with the player's consent answer; the demo player is nobody to ask, so
    /// where no answer has come it starts them as a "no" would: not personalised, and nothing stored. An answer
    /// that comes later restarts them with it.
    /// </summary>
    private void StartAdsUnasked()
    {
        // Once: a start restarts any start still under way.
        if (_adsStarted || AdNetworksManager.instance is not { } ads)
            return;
        _adsStarted = true;
        if (!ads.IsInitialized && GDPRConsent.instance is not { _isConsentAdsSet: true })
            ads.Initialize(GDPRConsent: false);
    }

    private static bool CanUndo(World world) =>
        MoveRules.Of(world).AllowsUndo && !string.IsNullOrEmpty(GameSerializer.SerializedGameStateBeforeLastMove) && UndoButton.CanTakeBackNow()
        && AdNetworksManager.instance is { } ads && ads.RewardedVideoLoaded("")
        && FindPressableButton(world, ScreensBuilder.UndoButtonName) is not null;

    // The button would answer with a message on an empty board or while a bomb is out; the player does not ask then.
    private static bool CanBomb(World world)
    {
        var controller = MatchController.instance;
        return MoveRules.Of(world).AllowsBomb && controller.Exists() && controller.currentMatch is { bombsCount: > 0 } && !controller.spawnedBomb.Exists()
            && Grid.instance.Exists() && !Grid.instance.IsClear()
            && FindPressableButton(world, ScreensBuilder.BombButtonName) is not null;
    }

    private bool BeginExtra(World world, Stage stage, string button)
    {
        if (FindPressableButton(world, button) is not { } rect)
            return false;
        Pointer.Press(rect.ScreenRect.Center);
        _clickFrames = 1;
        _extraStep = 0;
        _tries = 0;
        _videosBefore = _videosShown;
        Enter(stage);
        if (stage == Stage.Undoing)
            Act(DemoPlayerAct.UndoPressed);
        return true;
    }

    // The rest of a click on a HUD button: held a few frames, then let go over it. True while it is held.
    private bool FinishClick()
    {
        if (_clickFrames == 0)
            return false;
        if (++_clickFrames > ClickFrames)
        {
            Pointer.Release();
            _clickFrames = 0;
            _stageFrames = 0;
        }

        return true;
    }

    /// <summary>
    /// After the click on Undo: the video comes, is watched to its end and closed (by <see cref="HandleAd"/>), and
    /// the game stands where it stood before the last move.
    /// </summary>
    private void Undo(World world)
    {
        if (FinishClick())
            return;
        if (_videosShown == _videosBefore)
        {
            if (_stageFrames <= MaxButtonAnswerFrames)
                return;
            world.Log.Warning("Demo player: Undo brought no video.");
        }
        else if (string.IsNullOrEmpty(GameSerializer.SerializedGameStateBeforeLastMove))
        {
            _undos++;
            Act(DemoPlayerAct.MoveTakenBack);
        }

        Enter(Stage.Waiting);
    }

    /// <summary>
    /// After the click on the bomb button: presses on the bomb, drags it until its blast circle is over the spot
    /// that blackens the most blocks, lets go there, and waits for the blast and the shapes' return.
    /// </summary>
    private void UseBomb(World world)
    {
        if (FinishClick())
            return;
        var controller = MatchController.instance;
        switch (_extraStep)
        {
            case 0:
                // The bomb takes its place in its first frame; the player looks at it before it presses.
                if (controller.Exists() && controller.spawnedBomb is { exploded: false } bomb && _stageFrames > Math.Max(1, Pacing.ThinkFrames))
                    PressBomb(world, bomb);
                else if (_stageFrames > MaxButtonAnswerFrames)
                    LeaveExtra(world, "the bomb button brought no bomb");
                break;
            case 1:
                var t = Math.Min(1f, (float)_stageFrames / Pacing.DragFrames);
                Pointer.MoveTo(Ease(_pressScreen, _bombTarget, t));
                if (t >= 1f)
                    NextStep();
                break;
            case 2:
                if (_bomb.Exists() && (_bomb.piecesToDestroy.Length > 0 || _stageFrames > Pacing.MaxSettleFrames))
                {
                    Pointer.Release();
                    NextStep();
                }

                break;
            default:
                AwaitBlast(world);
                break;
        }
    }

    private void PressBomb(World world, Bomb bomb)
    {
        var camera = Camera.Main(world);
        if (camera is null || BombTarget(bomb) is not { } target)
        {
            LeaveExtra(world, "no spot for the bomb");
            return;
        }

        if (_tries++ == 0)
        {
            _bombs++;
            Act(DemoPlayerAct.BombOut);
        }

        _bomb = bomb;
        _pressScreen = camera.WorldToScreen(bomb.Transform.Position);
        _bombTarget = camera.WorldToScreen(target);
        Pointer.Press(_pressScreen);
        NextStep();
    }

    private void AwaitBlast(World world)
    {
        var controller = MatchController.instance;
        if (_extraStep == 3 && _bomb is { exploded: true })
        {
            _extraStep++;
            Act(DemoPlayerAct.BombLit);
        }

        if (controller.Exists() && controller.spawnedBomb.Exists())
        {
            // Let go over nothing, the bomb slides back to wait: the player takes it up again.
            if (!controller.spawnedBomb.exploded && _stageFrames > SlideBackFrames)
            {
                world.Log.Warning("Demo player: the bomb came back unused; taking it up again.");
                _extraStep = 0;
                _stageFrames = 0;
            }
            else if (_stageFrames > MaxCompletionFrames)
            {
                LeaveExtra(world, $"the bomb did not go off within {MaxCompletionFrames} frames");
            }

            return;
        }

        Act(DemoPlayerAct.BombBlasted);
        Enter(Stage.Waiting);
    }

    private void NextStep()
    {
        _extraStep++;
        _stageFrames = 0;
    }

    private void LeaveExtra(World world, string why)
    {
        world.Log.Warning($"Demo player: {why}.");
        if (Pointer.Held)
            Pointer.Release();
        _clickFrames = 0;
        Enter(Stage.Waiting);
    }

    /// <summary>
    /// Where the pointer goes so that the blast circle's centre lies on the block whose blast takes the most
    /// blocks, groups whole as the bomb takes them; ties go to the earlier cell. Null on an empty board.
    /// </summary>
    private static Vector2? BombTarget(Bomb bomb)
    {
        var grid = Grid.instance;
        var area = bomb.bombArea;
        if (!grid.Exists() || area?.coll is not { } circle)
            return null;
        var radius = circle.Bounds.Size.X / 2f;
        var offset = area.Transform.Position - bomb.Transform.Position;
        Vector3? best = null;
        var most = 0;
        var taken = new HashSet<TetrimoPiece>();
        foreach (var cell in grid.gridPieces)
        {
            if (!cell.placedTetrimoPiece.Exists())
                continue;
            var centre = cell.Transform.Position;
            taken.Clear();
            foreach (var other in grid.gridPieces)
            {
                var block = other.placedTetrimoPiece;
                if (!block.Exists() || taken.Contains(block))
                    continue;
                var there = block.Transform.Position;
                if (Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(there.X, there.Y)) - block.GetColliderSize().X / 2f > radius)
                    continue;
                foreach (var member in new InterlockedPiecesSet(block))
                    taken.Add(member);
            }

            if (taken.Count > most)
                (most, best) = (taken.Count, centre);
        }

        if (best is not { } spot)
            return null;
        var at = spot - offset;
        return new Vector2(at.X, at.Y - Bomb.FollowLift);
    }

    /// <summary>
    /// At a game that ran out of moves, with <see cref="Extras"/>: whether the player will take the continue offer that
    /// comes once per match, drawn as the game ends. True sends it to wait for the offer; false ends the game as
    /// without extras (and the player declines the offer, if one comes).
    /// </summary>
    private bool WillContinue()
    {
        if (Extras is not { ContinueChance: > 0f } extras || _choices is null
            || MatchController.instance is not { } controller || !controller.Exists() || controller.currentMatch is not { oneMoreChanceUsed: false }
            || !GUIManager.instance.Exists() || !GUIManager.instance.oneMoreChanceGUI.Exists()
            || _choices.Value() >= extras.ContinueChance)
            return false;
        // The move that ended the game was placed before the game-over test ran.
        if (_stage == Stage.Completing)
            CountDrop();
        if (Pointer.Held)
            Pointer.Release();
        _videosBefore = _videosShown;
        _extraStep = 0;
        Enter(Stage.Continuing);
        return true;
    }

    /// <summary>
    /// Waits out the no-more-moves banner, clicks Continue, watches the video to its end (<see cref="HandleAd"/>) and
    /// plays on on the cleared board. Without an offer to take, or a game still over after it, the game ends as usual.
    /// </summary>
    private void Continue(World world, VeltraGameManager.GameState state)
    {
        if (FinishClick())
            return;
        switch (_extraStep)
        {
            case 0:
                // Before its video has loaded the button only says to wait.
                if (AdNetworksManager.instance is { } ads && ads.RewardedVideoLoaded("")
                    && FindPressableButton(world, ScreensBuilder.ContinueButtonName) is { } button)
                {
                    Pointer.Press(button.ScreenRect.Center);
                    _clickFrames = 1;
                    NextStep();
                    Act(DemoPlayerAct.ContinuePressed);
                }
                else if (_stageFrames > MaxRestartFrames)
                {
                    world.Log.Warning("Demo player: no continue offer came.");
                    EndGame(world);
                }

                break;
            case 1:
                if (_videosShown == _videosBefore && _stageFrames <= MaxButtonAnswerFrames)
                    break;
                if (state == VeltraGameManager.GameState.game)
                {
                    _continues++;
                    Act(DemoPlayerAct.Continued);
                    Enter(Stage.Waiting);
                }
                else if (_stageFrames > MaxButtonAnswerFrames)
                {
                    // No video, or a board that still takes no shape: the game is over after all.
                    EndGame(world);
                }

                break;
        }
    }
}
