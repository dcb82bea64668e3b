using System.Numerics;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The bomb pressed, dragged and let go in the app's window, by a script of pointer steps on a fixed step.</summary>
public class BombWindowTests
{
    /// <summary>
    /// World units. Subtracting them from the board centre's Y puts the pointer lower in the
    /// picture, as the picture's Y runs downwards.
    /// </summary>
    private const float DropBelowCentre = 2f;
    private const int ShapeSpawnPoint = 2;
    private const int BombSpawnPoint = 1;

    /// <summary>A blackened block under the translucent blast circle: no channel above this.</summary>
    private const int BlackMax = 70;

    [SkippableFact]
    public void Blocks_under_the_held_bomb_show_black_and_are_gone_after_it_is_let_go_and_the_game_is_relaunched()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var picture = new BoardPicture(data, 540, 960);
        var places = new ScreenPlaces(data, 540, 960);
        var cell = new CellColour(data.Board.CellColor);
        var shapeFrom = picture.WorldToPicture(data.Spawner.SpawnPoints[ShapeSpawnPoint]);
        var target = picture.WorldToPicture(data.Layout.BoardContainerPosition - new Vector3(0f, DropBelowCentre, 0f));
        var bombFrom = picture.WorldToPicture(data.Spawner.SpawnPoints[BombSpawnPoint]);
        var bombButton = places.At("hud.bomb");

        // First launch: Play, drop a shape of three blocks, put a bomb out and hold it over them to the end: the run
        // ends with the button down.
        var held = temp.Combine("held.png");
        var hold = new InputLines(ScriptedRun.FirstPress).Clicks(LaunchClicks.Find(data, 540, 960)).WaitSeconds(1.5)
            .Drag(shapeFrom, target).WaitSeconds(1.5).Click(bombButton).WaitSeconds(0.8).Drag(bombFrom, target, release: false);
        var first = ScriptedRun.Execute(temp, held, hold.Lines, hold.Frame + 1);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(ScriptedRun.PlayedAll(first), first.ToString());
        var png = PngImage.Load(held);
        var blackened = new List<(int Row, int Column)>();
        var others = new List<string>();
        foreach (var (row, column) in Cells(picture))
        {
            var p = Pixel(png, picture.CellCentre(row, column));
            if (cell.Matches(p))
                continue;
            if (Math.Max(p.R, Math.Max(p.G, p.B)) <= BlackMax)
                blackened.Add((row, column));
            else
                others.Add($"({row},{column})={p}");
        }

        Assert.True(blackened.Count >= 2, $"expected the dropped blocks black under the bomb; black {blackened.Count}, others {string.Join(" ", others)}");

        // Second launch resumes the board; the bomb let go over the same blocks blows them away.
        var after = temp.Combine("after.png");
        var blast = new InputLines(ScriptedRun.FirstPress).WaitSeconds(2).Click(bombButton).WaitSeconds(0.8).Drag(bombFrom, target)
            .WaitSeconds(BombAnimation.FuseSeconds + 2.5);
        var second = ScriptedRun.Execute(temp, after, blast.Lines, blast.Frame);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.True(ScriptedRun.PlayedAll(second), second.ToString());
        png = PngImage.Load(after);
        var left = Cells(picture).Where(c => !cell.Matches(Pixel(png, picture.CellCentre(c.Row, c.Column)))).ToList();
        Assert.True(left.Count == 0, $"cells still filled after the blast: {string.Join(" ", left)}");

        // The blast was saved: one bomb used (the one held as the first run ended never went off), nothing on the board.
        var saved = GameSerializer.ReadSaveFile(Path.Combine(temp.Combine("data"), GameSerializer.SaveFileName));
        Assert.Equal(Match.StartingBombsCount - 1, saved.matchControllerData.currentMatch.bombsCount);
        Assert.All(saved.gridData.gridPiecesData, p => Assert.False(p.isFilled));
    }

    private static IEnumerable<(int Row, int Column)> Cells(BoardPicture picture) =>
        from row in Enumerable.Range(0, picture.Rows) from column in Enumerable.Range(0, picture.Columns) select (row, column);

    /// <summary>
    /// Rounds to the nearest pixel without clamping, so the point must lie inside the picture.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(PngImage png, Vector2 at) =>
        png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
}
