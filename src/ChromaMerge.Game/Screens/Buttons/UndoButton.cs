using ChromaMerge.Game.Ads;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Tutorial;
using static ChromaMerge.Game.Util.Util;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>
/// The HUD's undo button: after a rewarded video watched to its end, the game goes back to the state it had
/// just before the latest valid release. The snapshot is used up by the undo, so only one move comes back.
/// </summary>
public sealed class UndoButton : Component, IClickHandler
{
    public const string VideoNotReadyMessage = "Rewarded video not ready yet, please try again in few seconds.";
    public const string VideoNotWatchedMessage = "You need to watch the entire video to use the UNDO feature";
    public const string UndoneLine = "Undo: the latest move was taken back";
    public const string OtherMatchLine = "Undo: the kept state belongs to another match; nothing was restored";
    public const string UndoFailedLine = "Undo failed";

    private Button? _button;
    private Text[] _labels = [];
    private bool? _shownUsable;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _labels = [.. Object.GetComponentsInChildren<Text>(includeInactive: true)];
    }

    // Looks pressable only while there is a move to take back: greyed, its words dimmed, and passed over by the keys.
    protected override void OnTick()
    {
        _button ??= GetComponent<Button>();
        var usable = MoveRules.Of(World).Lesson is { } lesson
            ? lesson.canClickUndo
            : HoldsAMoveOfThisMatch() && CanTakeBackNow();
        if (usable == _shownUsable || _button is null)
            return;
        _shownUsable = usable;
        _button.Interactable = usable;
        // Faint rather than dark: a darkened face would read as one more board cell below the board.
        if (_button.TargetGraphic is { } face)
            face.Color = face.Color.WithAlpha(usable ? 1f : DisabledFaceAlpha);
        foreach (var label in _labels)
        {
            if (label.Exists())
                label.Color = label.Color.WithAlpha(usable ? 1f : DisabledTextAlpha);
        }
    }

    private string? _checkedSnapshot;
    private int? _checkedMatchId;

    // A snapshot is kept across matches until the next move replaces it: only one of the running match brings a
    // move back. It is read again only when it changes, not every frame.
    private bool HoldsAMoveOfThisMatch()
    {
        var snapshot = GameSerializer.SerializedGameStateBeforeLastMove;
        var match = MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;
        if (string.IsNullOrEmpty(snapshot) || match is null)
            return false;
        if (!ReferenceEquals(snapshot, _checkedSnapshot))
        {
            _checkedSnapshot = snapshot;
            try
            {
                _checkedMatchId = GameSerializer.DeserializeGameState(snapshot).matchControllerData?.currentMatch?.id;
            }
            catch (SavedGameException)
            {
                // Said when pressed; unreadable, it brings nothing back.
                _checkedMatchId = null;
            }
        }

        return _checkedMatchId == match.id;
    }

    /// <summary>How much of its words a greyed undo button still shows.</summary>
    public const float DisabledTextAlpha = 0.4f;

    /// <summary>How much of its face a greyed undo button still shows, under the disabled tint.</summary>
    public const float DisabledFaceAlpha = 0.35f;

    public void OnClick()
    {
        if (MoveRules.Of(World).IsLesson)
            UndoBehaviourOnTutorial();
        else
            NormalUndoBehaviour();
    }

    /// <summary>
    /// Asks for the video when there is a move of this match to take back; the restore happens when it was
    /// watched. A snapshot left by another match, or one that cannot be read, would make the video worth nothing,
    /// so it is not offered then.
    /// </summary>
    public void NormalUndoBehaviour()
    {
        if (RestorableSnapshot() is null)
            return;
        var ads = AdNetworksManager.instance;
        if (ads is null || !ads.RewardedVideoLoaded(""))
        {
            ShowPopUp(World.Services.App.ProductName, VideoNotReadyMessage);
            return;
        }

        ads.ShowRewardedVideo(OnRewardedVideoClosed, identifier: "", isForced: false, placement: "");
    }

    /// <summary>The tutorial's own undo: no video, and only when the tutorial allows it, once.</summary>
    public void UndoBehaviourOnTutorial()
    {
        var tutorial = TutorialManager.instance;
        if (!tutorial.Exists() || !tutorial.canClickUndo)
            return;
        tutorial.canClickUndo = false;
        try
        {
            GameSerializer.LoadGameData(GameSerializer.DeserializeGameState(tutorial.serializedState));
        }
        catch (Exception e)
        {
            World.Log.Error(UndoFailedLine);
            World.Log.Warning($"The tutorial's state was not restored: {e.Message}");
        }
    }

    private void OnRewardedVideoClosed(bool videoWatched)
    {
        // The scene may have been left while the video played.
        if (!this.Exists())
            return;
        if (!videoWatched)
        {
            ShowPopUp(World.Services.App.ProductName, VideoNotWatchedMessage);
            return;
        }

        RestoreStateBeforeLastMove();
    }

    /// <summary>
    /// Restores the snapshot if it belongs to the running match, then clears it and saves, so a kill right
    /// after the undo resumes the restored game. A damaged snapshot restores nothing and stays.
    /// </summary>
    public void RestoreStateBeforeLastMove()
    {
        if (RestorableSnapshot() is not { } data)
            return;
        try
        {
            GameSerializer.LoadGameData(data);
        }
        catch (Exception e)
        {
            // The whole tree is checked before anything changes, so the game is as it was.
            World.Log.Error(UndoFailedLine);
            World.Log.Warning($"The kept state was not restored: {e.Message}");
            return;
        }

        GameSerializer.SerializedGameStateBeforeLastMove = "";
        GameSerializer.SaveCurrentStateToFile();
        World.Log.Info(UndoneLine);
    }

    /// <summary>
    /// The kept snapshot, read, when there is one, play is at rest and it was taken in the running match; null
    /// otherwise (with a log line when it is unreadable or another match's).
    /// </summary>
    private GameData? RestorableSnapshot()
    {
        var snapshot = GameSerializer.SerializedGameStateBeforeLastMove;
        var match = MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;
        if (string.IsNullOrEmpty(snapshot) || match is null || !CanTakeBackNow())
            return null;
        GameData data;
        try
        {
            data = GameSerializer.DeserializeGameState(snapshot);
        }
        catch (SavedGameException e)
        {
            World.Log.Error(UndoFailedLine);
            World.Log.Warning($"The kept state cannot be read: {e.Message}");
            return null;
        }

        if (data.matchControllerData?.currentMatch?.id != match.id)
        {
            World.Log.Info(OtherMatchLine);
            return null;
        }

        return data;
    }

    /// <summary>
    /// Play is on and at rest: not over (a restore would put a board under a game that stays over), no move
    /// being completed and no bomb out, whose blast would land on the restored board.
    /// </summary>
    public static bool CanTakeBackNow()
    {
        var manager = VeltraGameManager.instance;
        if (manager.Exists() && (manager.gameState != VeltraGameManager.GameState.game || manager.slot.IsDaily))
            return false;
        if (InputHandler.instance.Exists() && InputHandler.instance.isDragging)
            return false;
        return !(MatchController.instance.Exists() && MatchController.instance.spawnedBomb.Exists());
    }
}
