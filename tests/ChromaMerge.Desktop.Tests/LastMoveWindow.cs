using System.Numerics;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// A window run that resumes a <see cref="LastMoveSave"/> and makes its last move with the real mouse: the single
/// block dragged onto the last free cell, the continue offer declined where the game makes one, until the
/// game-over card shows. Share runs then press share on the card and read the clipboard while the window that
/// owns it is still open.
/// </summary>
internal sealed class LastMoveWindow
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Levels per channel a drawn panel may differ from its tint.</summary>
    public const int PanelTolerance = 14;

    private readonly TempFolder _temp;

    /// <param name="daily">The daily challenge (no continue offer) instead of a normal game.</param>
    /// <param name="utcNow">The calendar the save is written on (a daily's day); null is the real clock's.</param>
    public LastMoveWindow(TempFolder temp, int score = 0, bool daily = false, DateTime? utcNow = null)
    {
        _temp = temp;
        Daily = daily;
        Data = SceneDataLoader.Load(AppBuild.SceneData);
        var (from, to, _) = LastMoveSave.Write(DataFolder, Data, score, daily, utcNow);
        Places = new ScreenPlaces(Data, Width, Height);
        var picture = new BoardPicture(Data, Width, Height);
        Start = picture.WorldToPicture(from);
        // A held shape hangs above the pointer; the single block's centre sits this far above it.
        Drop = picture.WorldToPicture(to - new Vector3(0f, Tetrimo.LiftAboveFinger, 0f));
    }

    public SceneData Data { get; }

    public ScreenPlaces Places { get; }

    public bool Daily { get; }

    public string DataFolder => _temp.Combine("data");

    /// <summary>Where the share saves its picture (the folder exists once <see cref="ShareEnvironment"/> is asked for).</summary>
    public string Pictures => _temp.Combine("pictures");

    /// <summary>Where <see cref="ThenShare"/> leaves what the clipboard held.</summary>
    public string Clipboard => _temp.Combine("clipboard.txt");

    /// <summary>The single block's spawn point and where the mouse lets it go, window pixels.</summary>
    public Vector2 Start { get; }

    public Vector2 Drop { get; }

    /// <summary>The app's pictures folder for a share run.</summary>
    public IReadOnlyDictionary<string, string?> ShareEnvironment
    {
        get
        {
            Directory.CreateDirectory(Pictures);
            return new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Pictures };
        }
    }

    /// <summary>Shell lines for <see cref="ClickingRun"/>: the last move, and the continue offer declined, until the game-over card shows.</summary>
    public string ToGameOverCard()
    {
        var lines = new List<string>
        {
            $"\"$dotnet\" \"$helper\" wait-drawn \"$win\" {ScriptText.Point(Start)} || exit 91",
            "sleep 0.5",
            MouseScript.Drag(Start, Drop),
        };
        if (!Daily)
        {
            lines.Add(ScriptText.WaitColour(Places.At("offer.card", 0.06f, 0.5f), Places.Tint("offer.card"), PanelTolerance, 94));
            lines.Add("sleep 0.5");
            lines.Add(MouseScript.Click(Places.At("offer.decline")));
        }

        lines.Add(ScriptText.WaitColour(Places.At("over.card", 0.06f, 0.5f), Places.Tint("over.card"), PanelTolerance, 92));
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Shell lines after <see cref="ToGameOverCard"/>: a press on share, then the clipboard read (polled, bounded)
    /// into <see cref="Clipboard"/>, and "shared" printed.
    /// </summary>
    public string ThenShare() => $"""
        sleep 0.5
        {MouseScript.Click(Places.At("over.share"))}
        sleep 1.5
        n=0
        until timeout 10 xclip -o -selection clipboard > "{Clipboard}" 2>/dev/null && [ -s "{Clipboard}" ]; do
          n=$((n + 1)); [ "$n" -ge 60 ] && exit 93; sleep 0.25
        done
        echo "shared"
        """;
}
