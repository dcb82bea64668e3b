using System.Text;

namespace ChromaMerge.Game.Platform;

/// <summary>Breaks a long text with no spaces to speak of (a link, a path) into lines for a dialog.</summary>
public static class TextLines
{
    /// <summary>
    /// Lines of at most <paramref name="lineLength"/> characters, broken after the last '/', '?', '&amp;', '-' or
    /// space that keeps a line long enough to read, else at the length itself.
    /// </summary>
    public static string Break(string text, int lineLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(lineLength, 2);
        var lines = new StringBuilder(text.Length + 8);
        var rest = text.AsSpan();
        while (rest.Length > lineLength)
        {
            var cut = rest[..lineLength].LastIndexOfAny("/?& -") + 1;
            if (cut < lineLength / 2)
                cut = lineLength;
            lines.Append(rest[..cut].TrimEnd(' ')).Append('\n');
            rest = rest[cut..];
        }

        return lines.Append(rest).ToString();
    }
}
