using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using static ChromaMerge.Game.Util.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The continue offer at game over: after a rewarded video watched to its end, every block inside the board's
/// outer ring goes and play goes on with the same offered shapes; declining goes on to the game-over screen.
/// </summary>
public sealed class OneMoreChanceGUI : Component
{
    public const string VideoNotReadyMessage = "Rewarded Video is still loading, please try again in few seconds";
    public const string VideoNotWatchedMessage = "Please watch the entire video to use this feature";
    public const string ContinuedLine = "One more chance: the inner board was cleared";
    public const string StillNoMoveLine = "One more chance: still no offered shape fits; the game is over";

    private Canvas? _canvas;

    /// <summary>The offer's own canvas, fetched on first use and kept.</summary>
    public Canvas? canvas => _canvas ??= GetComponent<Canvas>();

    public void Activate()
    {
        Object.SetActive(true);
        if (canvas.Exists())
            canvas.Enabled = true;
    }

    public void Deactivate() => Object.SetActive(false);

    /// <summary>The accept button: a rewarded video, then the clearing if it was watched to its end.</summary>
    public void OnOneMoreChanceButtonClick()
    {
        var ads = AdNetworksManager.instance;
        if (ads is null || !ads.RewardedVideoLoaded(""))
        {
            ShowPopUp(World.Services.App.ProductName, VideoNotReadyMessage);
            return;
        }

        ads.ShowRewardedVideo(OnRewardedVideoClosed, identifier: "", isForced: false, placement: "");
    }

    /// <summary>The decline button: straight on to the game-over screen, without the popup again.</summary>
    public void OnGameOverButtonClick()
    {
        Deactivate();
        if (CurrentMatch is { } match)
            match.oneMoreChanceUsed = true;
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.StartRoutine(VeltraGameManager.instance.GameOverRoutine(0f, doNoMoreMovesAnimation: false));
    }

    private void OnRewardedVideoClosed(bool videoWatched)
    {
        // The offer may have been closed or its scene left while the video played: a late reward clears nothing.
        if (!this.Exists() || !Object.ActiveInHierarchy)
            return;
        if (videoWatched)
            StartRoutine(OnRewardVideoWatched());
        else
            ShowPopUp(World.Services.App.ProductName, VideoNotWatchedMessage);
    }

    /// <summary>Clears the inner board, puts the game back into play and saves it; the offered shapes stay.</summary>
    public IEnumerator<Wait> OnRewardVideoWatched()
    {
        if (canvas.Exists())
            canvas.Enabled = false;
        var hud = GUIManager.instance.Exists() ? GUIManager.instance.inGameGUI : null;
        if (hud.Exists() && hud.noMoreMovesPopup.Exists())
            hud.noMoreMovesPopup.Hide();
        if (CurrentMatch is { } match)
            match.oneMoreChanceUsed = true;

        var pieces = GetTetrimoPiecesToBeDestroyedOnOneMoreChance();
        DisableTetrimoPiecesToDestroyInterlocks(pieces);
        SetTetrimoPieceToDestroyColor(pieces);
        RelinkBoard();
        DestroyTetrimosToBeDesotryedOnOneMoreChance(pieces);

        var manager = VeltraGameManager.instance;
        if (manager.Exists())
            manager.gameState = VeltraGameManager.GameState.game;
        GameSerializer.SerializedGameStateBeforeLastMove = "";
        // The game over cleared the flag; set again ahead of the cleared board, over this match's last save, no kill
        // between the two writes leaves the next launch at the menu.
        GameSerializer.SaveCurrentStateToFileAndResume();
        World.Log.Info(ContinuedLine);
        // A shape too large even for the cleared board would leave a game with no move and no end.
        if (manager.Exists() && Grid.instance.Exists() && Grid.instance.IsGameOver())
        {
            World.Log.Info(StillNoMoveLine);
            manager.GameOver(0f, doNoMoreMovesAnimation: false);
        }

        // Deactivating ends this routine with it.
        Deactivate();
        yield return Wait.NextFrame;
    }

    /// <summary>The blocks strictly inside the outer ring of cells, in the board's list order.</summary>
    public TetrimoPiece[] GetTetrimoPiecesToBeDestroyedOnOneMoreChance()
    {
        var grid = Grid.instance;
        if (!grid.Exists())
            return [];
        var rows = grid.gridConfiguration.rows;
        var columns = grid.gridConfiguration.columns;
        var pieces = new List<TetrimoPiece>();
        foreach (var cell in grid.gridPieces)
        {
            if (!cell.Exists() || !cell.placedTetrimoPiece.Exists())
                continue;
            if (cell.indexInRow > 0 && cell.indexInRow < columns - 1 && cell.indexInColumn > 0 && cell.indexInColumn < rows - 1)
                pieces.Add(cell.placedTetrimoPiece);
        }

        return [.. pieces];
    }

    public void DisableTetrimoPiecesToDestroyInterlocks(TetrimoPiece[] pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var piece in pieces)
        {
            if (piece.Exists())
                piece.interlocks.SetActive(false);
        }
    }

    /// <summary>Half the alpha: from here on these blocks no longer count as their neighbours' colour.</summary>
    public void SetTetrimoPieceToDestroyColor(TetrimoPiece[] pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var piece in pieces)
        {
            if (piece.Exists())
                piece.color = piece.color.WithAlpha(piece.color.A / 2f);
        }
    }

    public void DestroyTetrimosToBeDesotryedOnOneMoreChance(TetrimoPiece[] pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        foreach (var piece in pieces)
        {
            if (piece.Exists())
                piece.DestroySelf(immediate: true);
        }
    }

    private static void RelinkBoard()
    {
        if (!Grid.instance.Exists())
            return;
        var interlocker = new TetrimoInterlocker();
        foreach (var cell in Grid.instance.gridPieces)
        {
            if (cell.Exists())
                interlocker.InterlockTetrimoPieceWithAdiacentPieceOfTheSameColor(cell.placedTetrimoPiece!);
        }
    }

    private static Match? CurrentMatch => MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;
}
