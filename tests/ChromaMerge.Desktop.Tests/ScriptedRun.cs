using System.Globalization;
using System.Numerics;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The app in a real window on a fixed step, fed presses and keys at given frames (<c>--input</c>) instead of real
/// X input: every run plays the same frames, however busy the machine, and as fast as frames go. The window is
/// saved at the last frame. For the flows through the screens; the real mouse and keys have smoke tests of their own.
/// </summary>
internal static class ScriptedRun
{
    /// <summary>The frame time of every scripted run: the demo player's, so frame counts match its runs.</summary>
    public static string Step { get; } = ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The first frame a press reaches the menu: the splash has gone and the menu has settled.</summary>
    public static long FirstPress => AutoplayFlow.MenuFrame + 30;

    /// <summary>Frames between presses: time for any screen's slide to end.</summary>
    public const long Gap = 60;

    /// <param name="steps">The script's lines (<c>FRAME click X Y</c>, <c>FRAME key NAME</c>, ...).</param>
    /// <param name="frames">The run's last frame, whose picture goes to <paramref name="shot"/>.</param>
    /// <param name="extraArgs">More options for the app.</param>
    public static AppRun Execute(TempFolder temp, string shot, IEnumerable<string> steps, long frames, IEnumerable<string>? extraArgs = null,
        bool consentAnswered = true, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var data = temp.Combine("data");
        if (consentAnswered)
            ClickingRun.AnswerConsent(data);
        var script = temp.Combine($"input-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(script, steps);
        List<string> command = [AppBuild.DotNet, AppBuild.Dll, "--fixed-step", Step, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", data, "--seed", "1", "--input", script, .. extraArgs ?? []];
        return AppRun.Execute(VirtualDisplay.Wrap(command), temp.Path, environment);
    }

    /// <summary>Whether the run got through every step of its script before its last frame.</summary>
    public static bool PlayedAll(AppRun run) =>
        System.Text.RegularExpressions.Regex.Match(run.StandardError, @"Input: (\d+) of (\d+) steps played\.") is { Success: true } m
        && m.Groups[1].Value == m.Groups[2].Value;

    /// <summary>Clicks on <paramref name="points"/> in turn from <paramref name="first"/>, <see cref="Gap"/> frames apart.</summary>
    public static List<string> Clicks(IEnumerable<Vector2> points, long first)
    {
        var lines = new List<string>();
        var frame = first;
        foreach (var p in points)
        {
            lines.Add($"{frame.ToString(CultureInfo.InvariantCulture)} click {ScriptText.Point(p)}");
            frame += Gap;
        }

        return lines;
    }

    /// <summary>The frame after the last of <paramref name="lines"/> plus <paramref name="settle"/>.</summary>
    public static long After(IReadOnlyList<string> lines, long settle = Gap) =>
        long.Parse(lines[^1].Split(' ')[0], CultureInfo.InvariantCulture) + settle;
}

/// <summary>
/// A script for <see cref="ScriptedRun"/> written in order: each step goes at the current frame, and
/// <see cref="Wait"/> moves the frame on (60 frames a second of the game's time).
/// </summary>
internal sealed class InputLines
{
    private readonly List<string> _lines = [];

    public InputLines(long first) => Frame = first;

    /// <summary>Where the next step goes.</summary>
    public long Frame { get; private set; }

    public IReadOnlyList<string> Lines => _lines;

    public InputLines Wait(long frames)
    {
        Frame += frames;
        return this;
    }

    public InputLines WaitSeconds(double seconds) => Wait((long)Math.Ceiling(seconds / AutoplaySettings.DefaultFrameTime));

    /// <summary>A press and release at <paramref name="at"/>; the frame moves past the release.</summary>
    public InputLines Click(Vector2 at) => Add($"click {ScriptText.Point(at)}").Wait(InputScriptClickFrames + 1);

    /// <summary>
    /// A press on the first point, a move to each next one <paramref name="framesApart"/> frames apart, a rest, and the
    /// release unless <paramref name="release"/> is false (the button is still down when the script ends).
    /// </summary>
    public InputLines Drag(IReadOnlyList<Vector2> points, long framesApart = 5, long holdFirst = 18, long restLast = 24, bool release = true)
    {
        Add($"press {ScriptText.Point(points[0])}").Wait(holdFirst);
        foreach (var p in points.Skip(1))
            Add($"move {ScriptText.Point(p)}").Wait(framesApart);
        Wait(restLast);
        return release ? Add($"release {ScriptText.Point(points[^1])}").Wait(1) : this;
    }

    /// <summary>The drag a person makes from <paramref name="from"/> to <paramref name="to"/>: eight steps a few frames apart.</summary>
    public InputLines Drag(Vector2 from, Vector2 to, bool release = true) =>
        Drag([.. Enumerable.Range(0, 9).Select(i => Vector2.Lerp(from, to, i / 8f))], framesApart: 6, holdFirst: 18, restLast: 30, release: release);

    /// <summary>Clicks on each of <paramref name="points"/>, <see cref="ScriptedRun.Gap"/> frames apart.</summary>
    public InputLines Clicks(IEnumerable<Vector2> points)
    {
        foreach (var p in points)
            Click(p).Wait(ScriptedRun.Gap - InputScriptClickFrames - 1);
        return this;
    }

    public InputLines Key(string name) => Add($"key {name}").Wait(1);

    public InputLines Shot(string path) => Add($"shot {path}").Wait(1);

    private InputLines Add(string step)
    {
        _lines.Add($"{Frame.ToString(CultureInfo.InvariantCulture)} {step}");
        return this;
    }

    /// <summary>The app's click: a release this many frames after the press.</summary>
    private const long InputScriptClickFrames = 3;
}
