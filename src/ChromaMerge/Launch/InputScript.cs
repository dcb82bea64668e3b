using System.Globalization;
using System.Numerics;
using System.Text;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Launch;

/// <summary>
/// Pointer presses and keys read from a file and played at given frames instead of the mouse and keyboard, so
/// a window run does the same however fast or slowly its machine draws (with <c>--fixed-step</c>, exactly the
/// same). One step a line: <c>FRAME click X Y</c>, <c>FRAME press X Y</c>, <c>FRAME move X Y</c>,
/// <c>FRAME release X Y</c> or <c>FRAME key NAME</c>, and <c>FRAME shot FILE</c> for a picture of that frame as a PNG;
/// frames count from 1, the first frame of the run; points are window pixels from the top left; '#' starts a comment. A click is a press at its frame and a release
/// <see cref="ClickFrames"/> frames later.
/// </summary>
public sealed class InputScript
{
    /// <summary>Far more than any script a test writes; a larger file is refused before it is read.</summary>
    public const int MaxBytes = 256 * 1024;

    public const int ClickFrames = 3;

    private readonly List<Step> _steps;
    private readonly Dictionary<long, string> _shots;

    private InputScript(List<Step> steps, Dictionary<long, string> shots)
    {
        _steps = steps;
        _shots = shots;
    }

    private enum Action
    {
        Press,
        Move,
        Release,
        Key,
    }

    private readonly record struct Step(long Frame, Action Action, Vector2 At, Key Key);

    public int Count => _steps.Count;

    /// <summary>Where the picture of <paramref name="frame"/> goes, when the script asks for one (<c>FRAME shot FILE</c>).</summary>
    public string? ShotAt(long frame) => _shots.GetValueOrDefault(frame);

    /// <summary>Reads the script at <paramref name="path"/>: a regular file of at most <see cref="MaxBytes"/> bytes.</summary>
    /// <exception cref="FormatException">A line that is not a step, naming it.</exception>
    /// <exception cref="IOException">The file cannot be read (missing, not a regular file, too large).</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static InputScript Read(string path)
    {
        var bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        return Parse(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes));
    }

    /// <exception cref="FormatException">A line that is not a step, naming it.</exception>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<Step>();
        var shots = new Dictionary<long, string>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash < 0 ? raw : raw[..hash]).Trim();
            if (line.Length == 0)
                continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw Bad(number, $"'{words[0]}' is not a frame number (1 or more)");
            switch (words)
            {
                case [_, "key", var name]:
                    if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(name, out _))
                        throw Bad(number, $"no key '{name}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
                    steps.Add(new Step(frame, Action.Key, default, key));
                    break;
                case [_, "shot", var file]:
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.Length == ".png".Length)
                        throw Bad(number, $"a shot is a PNG file: the name must end in .png, not '{file}'");
                    if (!shots.TryAdd(frame, Path.GetFullPath(file)))
                        throw Bad(number, $"frame {frame} has a shot already");
                    break;
                case [_, var verb and ("click" or "press" or "move" or "release"), var x, var y]:
                    if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || !float.IsFinite(px)
                        || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var py) || !float.IsFinite(py))
                        throw Bad(number, $"'{x} {y}' is not a window point");
                    var at = new Vector2(px, py);
                    if (verb == "click")
                    {
                        steps.Add(new Step(frame, Action.Press, at, default));
                        steps.Add(new Step(frame + ClickFrames, Action.Release, at, default));
                    }
                    else
                    {
                        steps.Add(new Step(frame, verb switch { "press" => Action.Press, "move" => Action.Move, _ => Action.Release }, at, default));
                    }

                    break;
                default:
                    throw Bad(number, $"'{line}' is not FRAME click|press|move|release X Y or FRAME key NAME");
            }
        }

        // Stable: steps of one frame keep the file's order.
        return new InputScript([.. steps.OrderBy(s => s.Frame)], shots);
    }

    /// <summary>The script's pointer and keys, with window points placed through <paramref name="layout"/>.</summary>
    public Playback Play(Func<PictureLayout> layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var player = new Player(_steps, layout);
        return new Playback(player, new PlayerKeys(player), () => player.Played);
    }

    /// <summary>One playing of the script: its sources, and how many of its steps have come so far.</summary>
    public sealed record Playback(IPointerSource Pointer, IKeySource Keys, Func<int> Played);

    private static FormatException Bad(int line, string why) => new($"line {line}: {why}");

    /// <summary>Plays the steps: each pointer poll is the next frame; the keys of a frame are read after its pointer.</summary>
    private sealed class Player(List<Step> steps, Func<PictureLayout> layout) : IPointerSource
    {
        private readonly ScriptedPointer _pointer = new();
        private readonly ScriptedKeys _keys = new();
        private long _frame;
        private int _next;

        public int Played => _next;

        public PointerSample Poll()
        {
            _frame++;
            for (; _next < steps.Count && steps[_next].Frame <= _frame; _next++)
            {
                var step = steps[_next];
                var at = layout().WindowToPicture(step.At);
                switch (step.Action)
                {
                    case Action.Press:
                        _pointer.Press(at);
                        break;
                    case Action.Move:
                        _pointer.MoveTo(at);
                        break;
                    case Action.Release:
                        _pointer.Release(at);
                        break;
                    default:
                        _keys.Press(step.Key);
                        break;
                }
            }

            return _pointer.Poll();
        }

        public KeySample PollKeys() => _keys.Poll();
    }

    private sealed class PlayerKeys(Player player) : IKeySource
    {
        public KeySample Poll() => player.PollKeys();
    }
}
