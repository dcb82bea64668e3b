using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// The saved game: the board, the offered shapes, the match record and the score, in that order. The same
/// document is the save file and the undo snapshot; each component fills and applies its own record.
/// </summary>
public sealed class GameData
{
    public GridData gridData = new();

    public TetrimoSpawnerData tetrimoSpawnerData = new();

    public MatchControllerData matchControllerData = new();

    public ScoreHandlerData scoreHandlerData = new();
}
