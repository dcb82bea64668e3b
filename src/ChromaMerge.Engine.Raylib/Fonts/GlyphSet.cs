namespace ChromaMerge.Engine.Raylib.Fonts;

/// <summary>
/// The characters the fonts are rasterised with: printable ASCII, Latin-1 and the punctuation and symbols
/// the game's text uses. Anything else draws as the font's fallback glyph.
/// </summary>
public static class GlyphSet
{
    private static readonly int[] Extra =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB, 0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x266A,
        0x266B, 0x2713, 0x2714, 0x2715, 0x2716, 0x25A1, 0x25B6, 0x25C0, 0x25CF, 0x25CB, 0x2764,
    ];

    /// <summary>Codepoints in ascending order, each once.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = Build();

    public static bool Contains(int codepoint) => ((int[])Codepoints).AsSpan().BinarySearch(codepoint) >= 0;

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            set.Add(c);
        foreach (var c in Extra)
            set.Add(c);
        return [.. set];
    }
}
