using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Pieces.Bot;

public sealed partial class DemoPlayer
{
    /// <summary>Frames the player looks at the share dialog before it presses Done.</summary>
    public const int ShareDialogFrames = 90;

    private int _sharedGame;
    private int _shareStep;
    private int _shareFrames;

    /// <summary>At each game over the player presses Share, looks at the dialog a while and closes it, then plays on.</summary>
    public bool SharesAtGameOver { get; init; }

    /// <summary>Games whose score the player shared.</summary>
    public int Shares { get; private set; }

    /// <summary>
    /// The share at a game over, one step a frame: Share on the card, Done once the dialog has shown a while, then
    /// the dialog gone. True while a share is under way; false once this game's is done or there is none to make.
    /// Each wait is bounded, so a dialog that never opens or never closes cannot hold the player.
    /// </summary>
    private bool Share(World world)
    {
        if (!SharesAtGameOver || _sharedGame == _gamesPlayed)
            return false;
        var dialog = NativeShare.Of(world).Dialog;
        var open = dialog.Exists() && dialog.Object.ActiveInHierarchy;
        switch (_shareStep)
        {
            case 0:
                if (FindPressableButton(world, ScreensBuilder.ShareButtonName) is not { } share)
                    return false;
                Pointer.Press(share.ScreenRect.Center);
                _clickFrames = 1;
                _shareStep = 1;
                _shareFrames = 0;
                return true;
            case 1:
                _shareFrames++;
                if (!open)
                {
                    if (_shareFrames > MaxButtonAnswerFrames)
                        EndShare();
                    return _shareStep != 0;
                }

                if (_shareFrames < ShareDialogFrames || FindPressableButton(world, ShareDialogBuilder.DoneButtonName) is not { } done)
                {
                    if (_shareFrames > ShareDialogFrames + MaxButtonAnswerFrames)
                        EndShare();
                    return _shareStep != 0;
                }

                Pointer.Press(done.ScreenRect.Center);
                _clickFrames = 1;
                _shareStep = 2;
                _shareFrames = 0;
                Shares++;
                return true;
            default:
                if (open && ++_shareFrames <= MaxButtonAnswerFrames)
                    return true;
                EndShare();
                return false;
        }
    }

    private void EndShare()
    {
        _shareStep = 0;
        _sharedGame = _gamesPlayed;
    }
}
