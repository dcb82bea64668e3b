/*
 * Fills lines greedily, word by word: a word that does not fit starts the next line, runs of
 * spaces shrink to one, and each '\n' ends a line.
 */
namespace ChromaMerge.Game.Platform;

/// <summary>Breaks text into lines of at most a number of characters, at spaces where it can.</summary>
internal static class TextWrap
{
    public static List<string> Lines(string text, int maxChars)
    {
        ArgumentNullException.ThrowIfNull(text);
        // With zero, the cut below would take nothing off the word and the loop would never end.
        maxChars = Math.Max(1, maxChars);
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var rest = word;
                while (rest.Length > 0)
                {
                    var candidate = line.Length == 0 ? rest : line + " " + rest;
                    if (candidate.Length <= maxChars)
                    {
                        line = candidate;
                        rest = string.Empty;
                    }
                    else if (line.Length > 0)
                    {
                        // The word stays in rest for another try on an empty line: at 4, "ab
                        // cdefg" gives "ab", "cdef", "g".
                        lines.Add(line);
                        line = string.Empty;
                    }
                    else
                    {
                        // A word longer than a line is cut.
                        lines.Add(rest[..maxChars]);
                        rest = rest[maxChars..];
                    }
                }
            }

            // Added even when empty, so blank lines survive and empty text gives one empty line.
            lines.Add(line);
        }

        return lines;
    }
}
