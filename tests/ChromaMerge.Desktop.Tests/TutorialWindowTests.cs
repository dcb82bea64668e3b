using System.Globalization;
using System.Numerics;
using System.Text;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The interactive tutorial walked to its end in a real window with real mouse events, one screenshot per step.</summary>
public class TutorialWindowTests
{
    private const int Width = 540;

    /// <summary>Pictures taken of a step in which the hand moves.</summary>
    private const int Takes = 3;
    private const int Height = 960;

    /// <summary>What a board cell shows in a screenshot.</summary>
    private enum Look
    {
        Empty,
        Lit,
        Pink,
        Blue,
        Other,
    }

    /// <summary>The screenshots, in the order the lesson reaches them, with the board each must show, and the hand's gesture when one plays.</summary>
    private static readonly (string Name, Dictionary<(int, int), Look> Board, bool Card, int? Gesture)[] Steps =
    [
        ("1-first-shape", Cells(Look.Lit, (4, 1), (4, 2)), true, 0),
        ("2-linked", Cells(Look.Pink, (4, 1), (4, 2)), true, null),
        ("3-second-shape", Join(Cells(Look.Pink, (4, 1), (4, 2)), Cells(Look.Lit, (4, 3), (4, 4), (4, 5))), true, 1),
        ("4-group-of-four", Join(Cells(Look.Pink, (4, 1), (4, 2), (4, 3), (4, 4)), Cells(Look.Blue, (4, 5))), true, null),
        ("5-merged", Join(Cells(Look.Blue, (4, 5)), Cells(Look.Lit, (5, 3), (5, 4), (5, 5))), true, 4),
        ("6-around-the-corner", Cells(Look.Blue, (4, 5), (5, 3), (5, 4), (5, 5)), true, null),
        ("7-ready", [], true, null),
        ("8-game", [], false, null),
    ];

    private static Dictionary<(int, int), Look> Cells(Look look, params (int Row, int Column)[] cells) =>
        cells.ToDictionary(c => (c.Row, c.Column), _ => look);

    private static Dictionary<(int, int), Look> Join(Dictionary<(int, int), Look> a, Dictionary<(int, int), Look> b) =>
        a.Concat(b).ToDictionary(p => p.Key, p => p.Value);

    [SkippableFact]
    public void The_lesson_walked_with_the_real_mouse_shows_each_step_on_the_board_and_ends_in_a_game()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to move the mouse (apt-get install xdotool).");
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var board = new BoardPicture(data, Width, Height);
        var gestures = data.Tutorial.HandMovements;
        string Shot(int i, int take = 0) => temp.Combine($"{Steps[i].Name}-{take}.png");
        // While the hand shows a move, the see-through shape it carries covers the cells it is to land on at the
        // end of each glide: three pictures a little apart, of which those cells show clear in at least one.
        string Shots(int i) => string.Join("; sleep 0.45; ", Enumerable.Range(0, Takes).Select(t => $"shot '{Shot(i, t)}'"));

        var script = new StringBuilder(
            """
            dotnet="$1"; app="$2"; data="$3"; helper="$4"; title="$5"
            "$dotnet" "$app" --data-dir "$data" --seed 1 --tutorial &
            pid=$!
            win=$("$dotnet" "$helper" wait-window "$title" "$pid") || { kill "$pid"; wait "$pid"; exit 90; }
            shot() { "$dotnet" "$helper" capture "$win" 540 960 "$1" || { kill "$pid"; wait "$pid"; exit 92; }; }
            drag() {
              xdotool mousemove --window "$win" "$1" "$2" mousedown 1; shift 2; sleep 0.3
              while [ "$#" -ge 2 ]; do xdotool mousemove --window "$win" "$1" "$2"; sleep 0.08; shift 2; done
              sleep 0.4; xdotool mouseup 1
            }
            tap() { xdotool mousemove --window "$win" 270 480 mousedown 1; sleep 0.2; xdotool mouseup 1; }
            """);
        script.AppendLine();
        // The splash, then the lesson's first step: wait for the card over the board's top rows.
        script.AppendLine(CultureInfo.InvariantCulture, $"\"$dotnet\" \"$helper\" wait-colour \"$win\" 60 260 {CardShade} 30 || {{ kill \"$pid\"; wait \"$pid\"; exit 91; }}");
        script.AppendLine(CultureInfo.InvariantCulture, $"sleep 1; {Shots(0)}");
        script.AppendLine(CultureInfo.InvariantCulture, $"drag {Path(data, gestures[0])}; sleep 1.5; shot '{Shot(1)}'");
        script.AppendLine(CultureInfo.InvariantCulture, $"tap; sleep 1.5; {Shots(2)}");
        script.AppendLine(CultureInfo.InvariantCulture, $"drag {Path(data, gestures[1])}; sleep 1.5; shot '{Shot(3)}'");
        // The first merge empties the pink cells; the next step follows at once.
        script.AppendLine(CultureInfo.InvariantCulture, $"tap; {WaitEmpty(board, 4, 1)}; sleep 1; {Shots(4)}");
        script.AppendLine(CultureInfo.InvariantCulture, $"drag {Path(data, gestures[4])}; sleep 1.5; shot '{Shot(5)}'");
        // The second merge empties the blue cells; the closing message follows half a second later.
        script.AppendLine(CultureInfo.InvariantCulture, $"tap; {WaitEmpty(board, 5, 5)}; sleep 1.5; shot '{Shot(6)}'");
        script.AppendLine(CultureInfo.InvariantCulture, $"tap; sleep 2; shot '{Shot(7)}'");
        script.AppendLine("\"$dotnet\" \"$helper\" close-window \"$win\"; wait \"$pid\"");

        ClickingRun.AnswerConsent(temp.Combine("data"));
        var command = VirtualDisplay.Wrap(["sh", "-c", script.ToString(), "sh", AppBuild.DotNet, AppBuild.Dll, temp.Combine("data"),
            AppBuild.TestAssembly, AppBuild.WindowTitle]);
        var run = AppRun.Execute(command, temp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.StandardError);
        for (var i = 0; i < Steps.Length; i++)
        {
            var (name, expected, card, gesture) = Steps[i];
            var takes = Enumerable.Range(0, Takes).Select(t => Shot(i, t)).Where(File.Exists).Select(PngImage.Load).ToList();
            Assert.NotEmpty(takes);
            // The card covers the top three rows while the lesson runs; once it is gone they show again.
            var firstRow = card ? 3 : 0;
            for (var row = firstRow; row < board.Rows; row++)
            {
                for (var column = 0; column < board.Columns; column++)
                {
                    var want = expected.TryGetValue((row, column), out var look) ? look : Look.Empty;
                    var at = board.CellCentre(row, column);
                    // Where the hand and its shape pass, an empty cell is seen empty in the pictures without them.
                    if (want == Look.Empty && gesture is { } g && InCorridor(data, board, gestures[g], at))
                        continue;
                    var seen = takes.Select(png => png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)]).ToList();
                    Assert.True(seen.Any(p => Classify(data, p) == want), $"{name}: cell ({row}, {column}) shows {string.Join(", ", seen)}, not {want}\n{run}");
                }
            }

            Assert.True(ShowsCard(takes[0]) == card, $"{name}: the message card is {(card ? "missing" : "still there")}");
        }

        // The hand shows the first two moves, somewhere along its way from the shape to the cells.
        Assert.True(HandPixels(PngImage.Load(Shot(0)), data, gestures[0]) > 30, "no hand along the first gesture");
        Assert.True(HandPixels(PngImage.Load(Shot(2)), data, gestures[1]) > 30, "no hand along the second gesture");
        Assert.True(HandPixels(PngImage.Load(Shot(4)), data, gestures[4]) > 30, "no hand along the third gesture");
    }

    [SkippableFact]
    public void The_lesson_is_followed_to_its_end_with_keys_alone()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to press keys (apt-get install xdotool).");
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var board = new BoardPicture(data, Width, Height);
        // The pictures taken after each drop and each message, as the mouse walk above takes them.
        int[] shots = [1, 3, 5, 6, 7];
        string Shot(int i) => temp.Combine($"keys-{Steps[i].Name}.png");

        // Tab takes the step's shape onto its lit cells, Enter drops it and goes on past each message. The pointer never moves.
        var script = new StringBuilder(
            """
            dotnet="$1"; app="$2"; data="$3"; helper="$4"; title="$5"
            "$dotnet" "$app" --data-dir "$data" --seed 1 --tutorial &
            pid=$!
            win=$("$dotnet" "$helper" wait-window "$title" "$pid") || { kill "$pid"; wait "$pid"; exit 90; }
            shot() { "$dotnet" "$helper" capture "$win" 540 960 "$1" || { kill "$pid"; wait "$pid"; exit 92; }; }
            # Held across frames: a press and release within one frame is lost, and a busy machine makes frames long.
            key() { xdotool keydown "$1"; sleep 0.2; xdotool keyup "$1"; sleep 0.1; }
            place() { key Tab; key Return; sleep 1.5; }
            """);
        script.AppendLine();
        script.AppendLine(CultureInfo.InvariantCulture, $"\"$dotnet\" \"$helper\" wait-colour \"$win\" 60 260 {CardShade} 30 || {{ kill \"$pid\"; wait \"$pid\"; exit 91; }}");
        script.AppendLine("sleep 1; xdotool windowfocus --sync \"$win\"");
        script.AppendLine(CultureInfo.InvariantCulture, $"place; shot '{Shot(1)}'");
        script.AppendLine("key Return; sleep 1.2");
        script.AppendLine(CultureInfo.InvariantCulture, $"place; shot '{Shot(3)}'");
        script.AppendLine(CultureInfo.InvariantCulture, $"key Return; {WaitEmpty(board, 4, 1)}; sleep 1");
        script.AppendLine(CultureInfo.InvariantCulture, $"place; shot '{Shot(5)}'");
        script.AppendLine(CultureInfo.InvariantCulture, $"key Return; {WaitEmpty(board, 5, 5)}; sleep 1.5; shot '{Shot(6)}'");
        script.AppendLine(CultureInfo.InvariantCulture, $"key Return; sleep 2; shot '{Shot(7)}'");
        script.AppendLine("\"$dotnet\" \"$helper\" close-window \"$win\"; wait \"$pid\"");

        ClickingRun.AnswerConsent(temp.Combine("data"));
        var command = VirtualDisplay.Wrap(["sh", "-c", script.ToString(), "sh", AppBuild.DotNet, AppBuild.Dll, temp.Combine("data"),
            AppBuild.TestAssembly, AppBuild.WindowTitle]);
        var run = AppRun.Execute(command, temp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.StandardError);
        foreach (var i in shots)
        {
            var (name, expected, card, _) = Steps[i];
            var png = PngImage.Load(Shot(i));
            for (var row = card ? 3 : 0; row < board.Rows; row++)
            {
                for (var column = 0; column < board.Columns; column++)
                {
                    var want = expected.TryGetValue((row, column), out var look) ? look : Look.Empty;
                    var at = board.CellCentre(row, column);
                    var seen = png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
                    Assert.True(Classify(data, seen) == want, $"{name}: cell ({row}, {column}) shows {seen}, not {want}\n{run}");
                }
            }

            Assert.True(ShowsCard(png) == card, $"{name}: the message card is {(card ? "missing" : "still there")}");
        }
    }

    /// <summary>The middle of an empty cell, as the window shows it (rrggbb).</summary>
    private const string EmptyCellShade = "313C5E";

    private static string WaitEmpty(BoardPicture board, int row, int column)
    {
        var at = board.CellCentre(row, column);
        return $"\"$dotnet\" \"$helper\" wait-colour \"$win\" {ClickingRun.Pixel(at.X)} {ClickingRun.Pixel(at.Y)} {EmptyCellShade} 20 || {{ kill \"$pid\"; wait \"$pid\"; exit 93; }}";
    }

    /// <summary>The message card's fill over the board, as the window shows it (rrggbb).</summary>
    private const string CardShade = "12152E";

    private static bool ShowsCard((byte R, byte G, byte B, byte A) p) => p.R < 40 && p.G < 45 && p.B is > 30 and < 80;

    private static bool ShowsCard(PngImage png) => ShowsCard(png[60, 260]) && ShowsCard(png[480, 300]);

    private static Look Classify(SceneData data, (byte R, byte G, byte B, byte A) p)
    {
        if (new CellColour(data.Board.CellColor).Matches(p))
            return Look.Empty;
        if (p.R > 150 && p.G < 0.5f * p.R)
            return Look.Pink;
        if (p.B > 150 && p.R < 0.5f * p.B)
            return Look.Blue;
        if (p.R > p.B + 15 && p.G > 0.6f * p.R)
            return Look.Lit;
        return Look.Other;
    }

    /// <summary>Whether the hand or the shape it carries can cover the window point during the gesture.</summary>
    private static bool InCorridor(SceneData data, BoardPicture board, TutorialGesture gesture, Vector2 at)
    {
        var from = WindowPoint(data, gesture.Start);
        var to = WindowPoint(data, gesture.End);
        var reach = 1.7f * board.PitchPixels;
        return at.X >= MathF.Min(from.X, to.X) - reach && at.X <= MathF.Max(from.X, to.X) + reach
            && at.Y >= MathF.Min(from.Y, to.Y) - 2.5f * board.PitchPixels && at.Y <= MathF.Max(from.Y, to.Y) + 1.5f * board.PitchPixels;
    }

    /// <summary>Near-white pixels (the hand's skin) in the corridor from the gesture's start to its end.</summary>
    private static int HandPixels(PngImage png, SceneData data, TutorialGesture gesture)
    {
        var from = WindowPoint(data, gesture.Start);
        var to = WindowPoint(data, gesture.End);
        var (left, right) = ((int)MathF.Min(from.X, to.X) - 40, (int)MathF.Max(from.X, to.X) + 40);
        var (top, bottom) = ((int)MathF.Min(from.Y, to.Y) - 10, (int)MathF.Max(from.Y, to.Y) + 70);
        var n = 0;
        for (var y = Math.Max(0, top); y < Math.Min(png.Height, bottom); y += 2)
        {
            for (var x = Math.Max(0, left); x < Math.Min(png.Width, right); x += 2)
            {
                var p = png[x, y];
                if (p.R > 225 && p.G > 220 && p.B > 215)
                    n++;
            }
        }

        return n;
    }

    /// <summary>The window pixel (origin top left) of a world point, as the main camera shows it in the default window.</summary>
    private static Vector2 WindowPoint(SceneData data, Vector2 world)
    {
        var ppu = Height / (2f * data.Camera.OrthographicSize);
        var camera = data.Camera.Position;
        return new Vector2(Width / 2f + (world.X - camera.X) * ppu, Height / 2f - (world.Y - camera.Y) * ppu);
    }

    /// <summary>The gesture as window points a few frames apart: the press, the way over, the release point.</summary>
    private static string Path(SceneData data, TutorialGesture gesture, int steps = 10)
    {
        var from = WindowPoint(data, gesture.Start);
        var to = WindowPoint(data, gesture.End);
        var points = new List<string>();
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            points.AddRange([ClickingRun.Pixel(p.X), ClickingRun.Pixel(p.Y)]);
        }

        return string.Join(' ', points);
    }
}
