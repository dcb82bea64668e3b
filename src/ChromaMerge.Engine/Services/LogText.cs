using System.Text;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// Text from outside the game (a file's name, a server's answer) made fit for one log line: control characters
/// (line breaks, ESC and the terminal sequences it starts) and Unicode's direction overrides go, so it cannot
/// forge a line of its own or repaint the terminal, and it is cut to a bound.
/// </summary>
public static class LogText
{
    public const int DefaultMaxLength = 200;

    public static string Clean(string? text, int maxLength = DefaultMaxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var clean = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u2028' or '\u2029')
                continue;
            if (clean.Length == maxLength)
                return clean.Append('…').ToString();
            clean.Append(c);
        }

        return clean.ToString();
    }
}
