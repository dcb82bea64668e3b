using System.Globalization;
using System.Numerics;
using System.Text;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The interactive tutorial walked to its end in a real window, with presses and keys played at given frames on a fixed
/// step (the same frames every run), one screenshot per step.
/// </summary>
public class TutorialWindowTests
{
    private const int Width = 540;

    /// <summary>Pictures taken of a step in which the hand moves.</summary>
    private const int Takes = 3;
    private const int Height = 960;

    /// <summary>A frame by which the lesson's first card shows, the splash gone (the scripts count on from here).</summary>
    private static long LessonShown => ScriptedRun.FirstPress;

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
    public void The_lesson_walked_with_the_pointer_shows_each_step_on_the_board_and_ends_in_a_game()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var board = new BoardPicture(data, Width, Height);
        var gestures = data.Tutorial.HandMovements;
        string Shot(int i, int take = 0) => temp.Combine($"{Steps[i].Name}-{take}.png");
        // While the hand shows a move, the see-through shape it carries covers the cells it is to land on at the
        // end of each glide: three pictures a little apart, of which those cells show clear in at least one.
        var tap = new Vector2(Width / 2f, Height / 2f);
        var script = new InputLines(LessonShown);
        void Shots(int i)
        {
            for (var t = 0; t < Takes; t++)
                script.Shot(Shot(i, t)).WaitSeconds(0.45);
        }

        // The splash, then the lesson's first step with its card over the board's top rows.
        script.WaitSeconds(1);
        Shots(0);
        script.Drag(Path(data, gestures[0])).WaitSeconds(1.5).Shot(Shot(1));
        script.Click(tap).WaitSeconds(1.5);
        Shots(2);
        script.Drag(Path(data, gestures[1])).WaitSeconds(1.5).Shot(Shot(3));
        // The first merge empties the pink cells; the next step follows at once.
        script.Click(tap).WaitSeconds(2.5);
        Shots(4);
        script.Drag(Path(data, gestures[4])).WaitSeconds(1.5).Shot(Shot(5));
        // The second merge empties the blue cells; the closing message follows half a second later.
        script.Click(tap).WaitSeconds(3).Shot(Shot(6));
        script.Click(tap).WaitSeconds(2).Shot(Shot(7));

        var run = ScriptedRun.Execute(temp, temp.Combine("end.png"), script.Lines, script.Frame, ["--tutorial"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.StandardError);
        for (var i = 0; i < Steps.Length; i++)
        {
            var gesture = Steps[i].Gesture;
            var takes = Enumerable.Range(0, Takes).Select(t => Shot(i, t)).Where(File.Exists).Select(PngImage.Load).ToList();
            Assert.NotEmpty(takes);
            // Where the hand and its shape pass, an empty cell is seen empty in the pictures without them.
            AssertStep(data, board, Steps[i], takes, run, at => gesture is { } g && InCorridor(data, board, gestures[g], at));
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
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var board = new BoardPicture(data, Width, Height);
        // The pictures taken after each drop and each message, as the mouse walk above takes them.
        int[] shots = [1, 3, 5, 6, 7];
        string Shot(int i) => temp.Combine($"keys-{Steps[i].Name}.png");

        // Tab takes the step's shape onto its lit cells, Enter drops it and goes on past each message. The pointer never moves.
        var script = new InputLines(LessonShown).WaitSeconds(1);
        void Place() => script.Key("Tab").WaitSeconds(0.3).Key("Enter").WaitSeconds(1.8);
        Place();
        script.Shot(Shot(1)).Key("Enter").WaitSeconds(1.5);
        Place();
        script.Shot(Shot(3)).Key("Enter").WaitSeconds(2.5);
        Place();
        script.Shot(Shot(5)).Key("Enter").WaitSeconds(3).Shot(Shot(6));
        script.Key("Enter").WaitSeconds(2).Shot(Shot(7));

        var run = ScriptedRun.Execute(temp, temp.Combine("end.png"), script.Lines, script.Frame, ["--tutorial"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.StandardError);
        foreach (var i in shots)
        {
            AssertStep(data, board, Steps[i], [PngImage.Load(Shot(i))], run, hidden: null);
        }
    }

    /// <summary>
    /// Each cell of the board shows what the step expects in at least one of its pictures (the card covers the top
    /// three rows while the lesson runs; once it is gone they show again), but an empty cell where <paramref name="hidden"/>
    /// says the hand may pass; and the message card shows in the first picture exactly while the lesson runs.
    /// </summary>
    private static void AssertStep(SceneData data, BoardPicture board, (string Name, Dictionary<(int, int), Look> Board, bool Card, int? Gesture) step,
        IReadOnlyList<PngImage> takes, AppRun run, Func<Vector2, bool>? hidden)
    {
        var (name, expected, card, _) = step;
        for (var row = card ? 3 : 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var want = expected.TryGetValue((row, column), out var look) ? look : Look.Empty;
                var at = board.CellCentre(row, column);
                if (want == Look.Empty && hidden?.Invoke(at) == true)
                    continue;
                var seen = takes.Select(png => png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)]).ToList();
                Assert.True(seen.Any(p => Classify(data, p) == want), $"{name}: cell ({row}, {column}) shows {string.Join(", ", seen)}, not {want}\n{run}");
            }
        }

        Assert.True(ShowsCard(takes[0]) == card, $"{name}: the message card is {(card ? "missing" : "still there")}");
    }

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
    private static List<Vector2> Path(SceneData data, TutorialGesture gesture, int steps = 10)
    {
        var from = WindowPoint(data, gesture.Start);
        var to = WindowPoint(data, gesture.End);
        return [.. Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, (float)i / steps))];
    }
}
