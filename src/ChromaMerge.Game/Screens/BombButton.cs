using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using static ChromaMerge.Game.Util.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>The HUD's bomb button: shows how many bombs are left and puts one out when pressed.</summary>
public sealed class BombButton : Component
{
    public const string NoPiecesMessage = "There are no pieces on the grid!";
    public const string BombOutMessage = "Please consume the current bomb before using another one!";
    public const string CountPrefix = "x";

    /// <summary>Shows the number of bombs left.</summary>
    public Text? text;

    /// <summary>The bomb picture, dimmed once no bomb is left.</summary>
    public Graphic? icon;

    private int _shownCount = int.MinValue;

    /// <summary>The running match.</summary>
    public Match? currentMatch => MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;

    protected override void OnTick()
    {
        var count = currentMatch?.bombsCount ?? 0;
        if (count == _shownCount)
            return;
        _shownCount = count;
        if (text.Exists())
            text.Value = CountPrefix + count.ToString(CultureInfo.InvariantCulture);
        if (icon.Exists())
            icon.Color = icon.Color.WithAlpha(count > 0 ? 1f : 0.4f);
    }

    /// <summary>
    /// The press handler: a message on an empty board or while a bomb goes off; an unlit bomb out goes back;
    /// otherwise a bomb if one is left.
    /// </summary>
    public void OnClick()
    {
        var controller = MatchController.instance;
        // The lesson's board would break under a blast; nor is there anything to blast once the game is over.
        if (!controller.Exists() || controller.currentMatch is null || !MoveRules.Of(World).AllowsBomb
            || VeltraGameManager.instance is not { gameState: VeltraGameManager.GameState.game })
            return;
        if (Grid.instance.Exists() && Grid.instance.IsClear())
        {
            ShowPopUp(World.Services.App.ProductName, NoPiecesMessage);
            return;
        }

        // A second press takes back a bomb not yet set off; one going off has to be seen through.
        if (controller.PutBombBack())
            return;
        if (controller.spawnedBomb.Exists())
        {
            ShowPopUp(World.Services.App.ProductName, BombOutMessage);
            return;
        }

        // A move still being completed may offer a new set that the bomb would not hide; the press waits for none.
        if (controller.currentMatch.bombsCount < 1 || MoveState.Of(World).IsShapeMove)
            return;
        controller.SpawnBomb();
    }
}
