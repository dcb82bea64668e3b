using System.Globalization;
using System.Text;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// How wide a line of UI text is in canvas units at a font size, so text can be wrapped and fitted before it is
/// drawn. An estimate per character until the window's host installs the measure of its fonts. One per world,
/// held in its slots and found with <see cref="Of"/>; frame thread only.
/// </summary>
public sealed class TextMeasure
{
    private Func<string, int, bool, float> _width = Estimate;

    private TextMeasure()
    {
    }

    public static TextMeasure Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static _ => new TextMeasure());
    }

    /// <summary>The width of (line, font size, bold) as the fonts on screen draw it.</summary>
    public Func<string, int, bool, float> Backend
    {
        get => _width;
        set => _width = value ?? throw new ArgumentNullException(nameof(value));
    }

    public float Width(string line, int fontSize, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(line);
        return line.Length == 0 ? 0f : _width(line, fontSize, bold);
    }

    /// <summary>A UI font's glyphs average a little over half their size; wide scripts take a whole size.</summary>
    public static float Estimate(string line, int fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(line);
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
            width += IsWide(rune) ? 1f : 0.52f;
        return width * fontSize;
    }

    private static bool IsWide(Rune rune) =>
        rune.Value >= 0x1100 && Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherLetter or UnicodeCategory.OtherSymbol;
}
