/*
 * Plays the continue offer from a prepared save to a placed shape, then judges the board from the
 * screenshot. Scene data gives the window points for every drag and click, and a shell script
 * works the mouse, waiting for the board and the offer card before it acts on them. Afterwards the
 * outer ring must be filled, the inner cells empty, and the two cells of the placed pair in its
 * own colour.
 */
using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The continue offer in a real window: the last move, Continue, the whole video and a shape on the cleared board, all with the real mouse.</summary>
public class OneMoreChanceWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// How far the colour seen on screen may be from the offer card's tint for the script's wait to
    /// accept it.
    /// </summary>
    private const int PanelTolerance = 14;

    /// <summary>Where the rewarded video's close button sits in a window of the reference size (anchored to the top right).</summary>
    private static readonly Vector2 VideoCloseButton = new(Width - 70f, 60f);

    [SkippableFact]
    public void Continue_after_the_whole_video_clears_the_inner_board_and_a_shape_can_be_placed_on_it()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to drag and click (apt-get install xdotool).");
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var (from, to, pairLift) = LastMoveSave.Write(temp.Combine("data"), data);
        var places = new ScreenPlaces(data, Width, Height);
        var picture = new BoardPicture(data, Width, Height);
        var lift = new Vector3(0f, Tetrimo.LiftAboveFinger, 0f);
        var start = picture.WorldToPicture(from);
        // A held shape hangs above the pointer, so the pointer has to stop that much below the
        // target for the shape to land on it.
        var drop = picture.WorldToPicture(to - lift);
        // A pair waits at the second spawn point; held, its centre hangs above the pointer. It goes on the inner
        // cells (2, 2) and (2, 3).
        var pair = picture.WorldToPicture(data.Spawner.SpawnPoints[1]);
        var pitch = data.Board.CellSize * data.Board.GridPieceScale.X;
        // The pair spans two columns, so its centre lies half a pitch to the right of the centre
        // of cell (2, 2).
        var pairCentre = CellWorld(data, 2, 2) + new Vector3(pitch / 2f, 0f, 0f);
        var pairDrop = picture.WorldToPicture(pairCentre - new Vector3(0f, pairLift, 0f));
        // Samples the card close to its left edge, halfway down, rather than at its middle.
        var card = places.At("offer.card", 0.06f, 0.5f);
        // Sets both the script's wait for the video and the frame limit of the run, so a change to
        // the scene's video length carries through to both.
        var video = data.Ads.HouseAds.RewardedVideoSeconds;

        // The steps depend on each other: the offer needs the last move, and the pair needs the
        // cleared board. Exit code 91 means the board was never drawn, 92 that the offer card did
        // not appear.
        var script = $"""
            "$dotnet" "$helper" wait-drawn "$win" {ScriptText.Point(start)} || exit 91
            sleep 0.5
            {MouseScript.Drag(start, drop)}
            "$dotnet" "$helper" wait-colour "$win" {ScriptText.Point(card)} {ScriptText.Hex(places.Tint("offer.card"))} {PanelTolerance} || exit 92
            sleep 0.5
            {MouseScript.Click(places.At("offer.continue"))}
            sleep {S(video + 1.5f)}
            {MouseScript.Click(VideoCloseButton)}
            sleep 1.5
            # The pointer comes over the pair first, so the press is not taken where the close button was.
            xdotool mousemove --window "$win" {ScriptText.Point(pair)}
            sleep 0.3
            {MouseScript.Drag(pair, pairDrop)}
            sleep 1.5
            echo "placed"
            """;

        // Allows the video plus 30 seconds, counted at 60 frames a second: a 5 second video gives
        // 2100 frames.
        var run = ClickingRun.Execute(temp, temp.Combine("shot.png"), frames: (int)((video + 30f) * 60f), clicks: [], after: script);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("placed", run.StandardOutput);
        Assert.Contains("One more chance: the inner board was cleared", run.StandardError);
        Assert.DoesNotContain("[Error]", run.StandardError);
        var png = PngImage.Load(temp.Combine("shot.png"));
        var cell = new CellColour(data.Board.CellColor);
        var rows = data.Board.Rows;
        var columns = data.Board.Columns;
        var placed = new HashSet<(int, int)> { (2, 2), (2, 3) };
        var single = new CellColour(Colour(LastMoveSave.Single));
        // Collected over the whole board, so one failure message lists each wrong cell.
        var faults = new List<string>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // Apart from the placed pair, a cell is wrong when ring and "shows empty" agree: a
                // ring cell that looks empty, or an inner cell that does not.
                var ring = r == 0 || c == 0 || r == rows - 1 || c == columns - 1;
                var centre = picture.CellCentre(r, c);
                var pixel = png[(int)MathF.Round(centre.X), (int)MathF.Round(centre.Y)];
                if (placed.Contains((r, c)))
                {
                    if (!single.Matches(pixel))
                        faults.Add($"({r}, {c}) should hold the placed pair: {pixel}");
                }
                else if (ring == picture.ShowsEmptyCell(png, cell, r, c))
                {
                    faults.Add($"({r}, {c}) should be {(ring ? "filled" : "empty")}: {pixel}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + run);
    }

    /// <summary>
    /// World centre of a cell, measured from the middle of the board. Rows count downwards while
    /// world Y goes up, hence the reversed subtraction: on an 8 by 8 board, cell (2, 2) lies 1.5
    /// pitches left of the middle and 1.5 above it.
    /// </summary>
    private static Vector3 CellWorld(SceneData data, int row, int column)
    {
        var board = data.Board;
        var pitch = board.CellSize * board.GridPieceScale.X + board.DistanceBetweenGroundPieces;
        var pitchY = board.CellSize * board.GridPieceScale.Y + board.DistanceBetweenGroundPieces;
        var centre = data.Layout.BoardContainerPosition;
        return new Vector3(centre.X + (column - (board.Columns - 1) * 0.5f) * pitch, centre.Y + ((board.Rows - 1) * 0.5f - row) * pitchY, 0f);
    }

    /// <summary>
    /// Throws on a malformed colour, so the test stops there instead of comparing against a
    /// default.
    /// </summary>
    private static Color Colour(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// Invariant culture gives the shell's sleep a decimal point, as in "6.5", in any locale.
    /// </summary>
    private static string S(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture);
}
