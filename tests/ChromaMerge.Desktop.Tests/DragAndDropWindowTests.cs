using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>A shape dragged with the real mouse in the app's window, as a player drags it.</summary>
public class DragAndDropWindowTests
{
    /// <summary>Frames until the screenshot: the launch, Play, the slide-in and the drag all fit well inside.</summary>
    private const int ScreenshotFrame = 1200;

    /// <summary>World units below the board's centre where the mouse lets go; the held shape hangs above the pointer.</summary>
    private const float DropBelowCentre = 2f;

    private const int ShapeSpawnPoint = 2;

    /// <summary>A block is brighter than this in some channel; the empty spawn plate is darker in all three.</summary>
    private const int BlockLevel = 150;

    [SkippableFact]
    public void A_shape_dragged_from_its_spawn_point_with_real_mouse_events_lands_on_the_board()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to move the mouse (apt-get install xdotool).");
        using var temp = new TempFolder();
        var shot = temp.Combine("shot.png");
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var clicks = LaunchClicks.Find(data, 540, 960);
        // With this seed the third shape is three blocks in a row: too few to merge away on an empty board.
        var picture = new BoardPicture(data, 540, 960);
        var from = picture.WorldToPicture(data.Spawner.SpawnPoints[ShapeSpawnPoint]);
        var centre = data.Layout.BoardContainerPosition;
        var to = picture.WorldToPicture(centre - new Vector3(0f, DropBelowCentre, 0f));
        // Press Play as the window tests do, wait for the board to show uncovered and the shape to come to its spawn
        // point, then drag in steps a few frames apart: press on the spawn point, move over the board, rest, let go;
        // and wait for the shape to leave its spawn point before the picture is taken.
        var corner = picture.CellCentre(0, 0);
        var drag = $"""
            "$dotnet" "$helper" wait-cell "$win" {ClickingRun.Pixel(corner.X)} {ClickingRun.Pixel(corner.Y)} {ScriptText.Hex(data.Board.CellColor)} || exit 92
            "$dotnet" "$helper" wait-level "$win" {ClickingRun.Pixel(from.X)} {ClickingRun.Pixel(from.Y)} above {BlockLevel} || exit 93
            sleep 0.5
            {MouseScript.Drag(from, to)}
            "$dotnet" "$helper" wait-level "$win" {ClickingRun.Pixel(from.X)} {ClickingRun.Pixel(from.Y)} below {BlockLevel} || exit 94
            echo "dropped"
            """;

        var run = ClickingRun.Execute(temp, shot, ScreenshotFrame, clicks, after: drag);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("dropped", run.StandardOutput);
        var png = PngImage.Load(shot);
        var board = new BoardPicture(data, png.Width, png.Height);
        var cell = new CellColour(data.Board.CellColor);
        var filled = new HashSet<(int Row, int Column)>();
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var at = board.CellCentre(row, column);
                if (!cell.Matches(png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)]))
                    filled.Add((row, column));
            }
        }

        // One shape's blocks, side by side, and nothing left waiting on the spawn point it came from.
        Assert.InRange(filled.Count, 1, 9);
        Assert.True(IsOneGroup(filled), $"the filled cells are not one shape: {string.Join(" ", filled)}");
        var plate = png[(int)MathF.Round(from.X), (int)MathF.Round(from.Y)];
        Assert.True(Math.Max(plate.R, Math.Max(plate.G, plate.B)) < BlockLevel, $"a block still shows on the spawn point it came from: {plate}");
    }

    private static bool IsOneGroup(HashSet<(int Row, int Column)> cells)
    {
        if (cells.Count == 0)
            return false;
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int Row, int Column)>();
        queue.Enqueue(cells.First());
        while (queue.TryDequeue(out var c))
        {
            if (!seen.Add(c))
                continue;
            foreach (var next in new[] { (c.Row - 1, c.Column), (c.Row + 1, c.Column), (c.Row, c.Column - 1), (c.Row, c.Column + 1) })
            {
                if (cells.Contains(next))
                    queue.Enqueue(next);
            }
        }

        return seen.Count == cells.Count;
    }
}
