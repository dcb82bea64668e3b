namespace ChromaMerge.Game.Platform;

/// <summary>Breaks text into lines of at most a number of characters, at spaces where it can.</summary>
internal static class TextWrap
{
    public static List<string> Lines(string text, int maxChars) => Lines(text, Math.Max(1, maxChars), static line => line.Length);

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/> as <paramref name="width"/> measures them, at
    /// spaces where it can; a word wider than a line is cut where it stops fitting.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(width);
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
                    if (width(candidate) <= maxWidth)
                    {
                        line = candidate;
                        rest = string.Empty;
                    }
                    else if (line.Length > 0)
                    {
                        lines.Add(line);
                        line = string.Empty;
                    }
                    else
                    {
                        var cut = FittingPrefix(rest, maxWidth, width);
                        lines.Add(rest[..cut]);
                        rest = rest[cut..];
                    }
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    /// <summary>
    /// At most <paramref name="maxLines"/> of <paramref name="lines"/>; when some are left out the last one kept ends
    /// in an ellipsis, still within <paramref name="maxWidth"/>.
    /// </summary>
    public static List<string> Cut(List<string> lines, int maxLines, float maxWidth, Func<string, float> width)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(width);
        maxLines = Math.Max(1, maxLines);
        if (lines.Count <= maxLines)
            return lines;
        var kept = lines.GetRange(0, maxLines);
        var last = kept[^1];
        while (last.Length > 0 && width(last + "…") > maxWidth)
            last = last[..PreviousBoundary(last, last.Length)];
        kept[^1] = last.TrimEnd() + "…";
        return kept;
    }

    // The longest start of a word that fits, at least one character (never half a surrogate pair); found by halving.
    private static int FittingPrefix(string word, float maxWidth, Func<string, float> width)
    {
        var (low, high) = (1, word.Length);
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (width(word[..mid]) <= maxWidth)
                low = mid;
            else
                high = mid - 1;
        }

        if (low < word.Length && char.IsHighSurrogate(word[low - 1]))
            low = low > 1 ? low - 1 : low + 1;
        return low;
    }

    private static int PreviousBoundary(string text, int at) =>
        at >= 2 && char.IsLowSurrogate(text[at - 1]) && char.IsHighSurrogate(text[at - 2]) ? at - 2 : at - 1;
}
