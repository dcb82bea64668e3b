/*
 * Checks that a bomb's cost and its effect on the board survive a restart together. One world
 * places blocks, saves, takes a bomb and then either drops it on two of the blocks or is closed
 * while still holding it. A second world opened on the same folder must resume with the board and
 * the bomb count that belong to that case.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Tests.Saving;

public sealed class BombSaveTests
{
    /// <summary>The cells that hold a block, as (row, column).</summary>
    private static List<(int Row, int Column)> Filled()
    {
        // Cells are stored row by row, so with eight columns index 63 is row 63 / 8 = 7, column 63
        // % 8 = 7.
        var columns = SaveKit.Grid.gridConfiguration.columns;
        return SaveKit.Grid.gridPieces.Select((cell, i) => (cell, i)).Where(x => x.cell.IsFilled())
            .Select(x => (x.i / columns, x.i % columns)).ToList();
    }

    // Nothing saves on quit, so ending the first world without another save is a kill as far as the files go.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_relaunch_after_a_kill_keeps_a_blasted_bomb_spent_one_still_held_unspent_and_the_board_as_the_blast_left_it(bool blasted)
    {
        using var folder = new TempFolder();
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.Place(first.World, 0, 0, SaveKit.Ruby);
            SaveKit.Place(first.World, 0, 1, SaveKit.Ruby);
            SaveKit.Place(first.World, 7, 7, SaveKit.Amber);
            first.Host.Step();
            SaveKit.Manager.HasToResumeGameState = true;
            // When the bomb is only held, the relaunch has to match this save; after a blast the
            // game must have saved by itself, as the test saves no more.
            GameSerializer.SaveCurrentStateToFile();

            first.World.Find(ScreensBuilder.BombButtonName)!.GetComponent<BombButton>()!.OnClick();
            first.Host.Step();
            var bomb = SaveKit.Controller.spawnedBomb!;
            first.Host.PressAt(bomb.Transform.Position);
            first.Host.Step();
            // The bomb floats FollowLift above the pointer, so the pointer goes that much lower to
            // put the bomb on cell (0, 0).
            first.Host.MoveToWorld(SaveKit.Grid.gridPieces[0].Transform.Position - new Vector3(0f, Bomb.FollowLift, 0f));
            first.Host.Step();
            if (blasted)
            {
                first.Host.Release(first.World.Pointer.ScreenPosition);
                // The fuse in frames at 60 a second, plus 60 more for the blast to finish.
                first.Host.Step((int)(BombAnimation.FuseSeconds * 60f) + 60);
                Assert.False(bomb.Exists());
            }
        }

        using var second = new FolderGame(folder.Path);
        second.Host.Step();

        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        Assert.Equal(blasted ? [(7, 7)] : [(0, 0), (0, 1), (7, 7)], Filled());
        Assert.Equal(blasted ? Match.StartingBombsCount - 1 : Match.StartingBombsCount, SaveKit.Controller.currentMatch!.bombsCount);
        Assert.False(SaveKit.Controller.spawnedBomb.Exists());
        Assert.All(SaveKit.Spawner.spawnedTetrimos.Where(t => t.Exists()), t => Assert.True(t!.Object.ActiveInHierarchy));
    }
}
