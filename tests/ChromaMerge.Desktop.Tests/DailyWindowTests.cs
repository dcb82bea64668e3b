/*
 * Checks two window flows by what they leave behind. The daily test starts one move from a game's
 * end, plays that move with the mouse, shares the result, then reads the clipboard, the saved
 * picture and the records file. The records test fills a data folder with headless games, opens
 * the records screen on that folder and counts white spots in the screenshot. Counting scans the
 * chart area and flood-fills each spot, with one grid of visited pixels shared by scan and fill.
 */
using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The daily challenge shared with the real mouse in a real window, and the records screen reached by a scripted click.</summary>
public class DailyWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public void A_daily_shared_from_its_card_puts_its_short_result_on_the_clipboard_and_saves_a_1080_square_card()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to drag and click (apt-get install xdotool).");
        Skip.If(VirtualDisplay.XClip is null, "xclip is needed to read the clipboard (apt-get install xclip).");
        using var temp = new TempFolder();
        // The game's calendar is set, so the day the save is written on is the day the game plays, even across midnight.
        var now = new DateTime(2026, 3, 14, 23, 0, 0, DateTimeKind.Utc);
        // Same instant as --utc-start below; the two are written separately and must change
        // together, or the prepared save and the running game can fall on different days.
        var window = new LastMoveWindow(temp, daily: true, utcNow: now);
        var day = DailyDay.Of(now);

        // The day's daily, one move from its end, comes back with --daily; the last move ends it (no continue offer
        // in a daily), and Share on its card copies the result.
        var run = ClickingRun.Execute(temp, temp.Combine("shot.png"), frames: 1500, clicks: [], extraArgs: "--daily --utc-start 2026-03-14T23:00:00Z",
            after: window.ToGameOverCard() + "\n" + window.ThenShare(), environment: window.ShareEnvironment);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("shared", run.StandardOutput);
        Assert.DoesNotContain("[Error]", run.StandardError);
        var text = File.ReadAllText(window.Clipboard);
        // Seven streak marks: six that may be hollow or filled, then a last one that must be
        // filled, beside a streak of 1.
        Assert.Matches($"^Chroma Merge daily {DailyDay.Iso(day)}: \\d+ points\nStreak 1 [\u25CB\u25CF]{{6}}\u25CF$", text);
        var file = Assert.Single(Directory.GetFiles(window.Pictures, "*.png"));
        var png = PngImage.Load(file);
        Assert.Equal((ScoreCard.Size, ScoreCard.Size), (png.Width, png.Height));
        var games = RecordsFile.Read(Path.Combine(window.DataFolder, RecordsFile.FileName)).Games;
        Assert.Equal(day, Assert.Single(games).Day);
    }

    [SkippableFact]
    public void The_records_screen_after_three_seeded_games_shows_a_chart_with_three_points()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var dataFolder = temp.Combine("data");
        var seeded = AppRun.App(["--headless", "--autoplay", "--games", "3", "--seed", "4", "--data-dir", dataFolder], temp.Path, window: false);
        Assert.True(seeded.ExitCode == 0, seeded.ToString());
        // Confirms the setup first: with another number of stored games, three points below would
        // be the wrong count to expect.
        Assert.Equal(3, RecordsFile.Read(Path.Combine(dataFolder, RecordsFile.FileName)).Games.Count);
        ClickingRun.SwitchAdsOff(dataFolder);
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var places = new ScreenPlaces(data, Width, Height);
        var shot = temp.Combine("records.png");

        var clicks = ScriptedRun.Clicks([places.At("menu.records")], ScriptedRun.FirstPress);
        var run = ScriptedRun.Execute(temp, shot, clicks, ScriptedRun.After(clicks, settle: 120));

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        var points = WhiteSpots(png, places, "records.chart");
        Assert.True(points == 3, $"The chart shows {points} points; {shot}");
    }

    // The chart's points are white dots; nothing else in the chart is white.
    private static int WhiteSpots(PngImage png, ScreenPlaces places, string part)
    {
        var seen = new bool[png.Width, png.Height];
        var spots = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                // The visited test skips the remaining pixels of a spot already filled. Only the
                // starting pixel has to lie in the chart; the fill itself has no such limit.
                if (seen[x, y] || !places.Covers(part, x, y, margin: 6f) || !IsWhite(png[x, y]))
                    continue;
                var size = Fill(png, seen, x, y);
                // Smaller specks are ignored: a 3 by 4 patch (12 pixels) counts, one of 11 pixels
                // does not.
                if (size >= 12)
                    spots++;
            }
        }

        return spots;
    }

    /// <summary>
    /// Returns the pixel count of the white area joined to (x0, y0) by sides, not corners, and
    /// marks it all as seen. The caller must pass an unseen white pixel, as the start is not
    /// checked here.
    /// </summary>
    private static int Fill(PngImage png, bool[,] seen, int x0, int y0)
    {
        var stack = new Stack<(int X, int Y)>();
        stack.Push((x0, y0));
        seen[x0, y0] = true;
        var size = 0;
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            size++;
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                // Bounds come first, because the array lookup would throw outside the picture.
                if (nx < 0 || ny < 0 || nx >= png.Width || ny >= png.Height || seen[nx, ny] || !IsWhite(png[nx, ny]))
                    continue;
                // Marked when pushed, not when popped, so a pixel reached from two neighbours is
                // stacked and counted once.
                seen[nx, ny] = true;
                stack.Push((nx, ny));
            }
        }

        return size;
    }

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 230 && p.B > 230;
}
