using System.Text;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.UI;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// One label's text as NUL-terminated UTF-8 lines with their widths at the base size of the font it is drawn
/// from, rebuilt only when the label's version or that font changes, so drawing it hands Raylib a pointer and marshals nothing.
/// </summary>
internal sealed unsafe class TextLabel
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] _bytes = [0];
    private int[] _starts = [0];
    private float[] _widths = [0f];
    private int _version = -1;
    private nint _fontKey;

    public int LineCount { get; private set; }

    /// <summary>The frame this label was last drawn in, so labels of vanished texts can be dropped.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Every line, each ending in a NUL; pin it and add <see cref="LineStart"/>.</summary>
    public byte[] Bytes => _bytes;

    public int LineStart(int line) => _starts[line];

    /// <summary>Width of a line in pixels at the font's base size.</summary>
    public float BaseWidth(int line) => _widths[line];

    /// <summary>
    /// Re-encodes when <paramref name="text"/> moved on, and re-measures with <paramref name="font"/> (one size
    /// of <paramref name="face"/>) when either changed since last time.
    /// </summary>
    public void Update(Text text, in FontFace face, in Font font)
    {
        var fontKey = (nint)font.Glyphs;
        if (text.Version == _version && fontKey == _fontKey)
            return;
        if (text.Version != _version)
            Encode(text.Value);
        _version = text.Version;
        _fontKey = fontKey;
        Measure(face, font);
    }

    /// <summary>What stands for a character the fonts lack, or one that draws nothing (a NUL, a control).</summary>
    public const char Placeholder = '\u25A1';

    /// <summary>One line as NUL-terminated UTF-8, drawn as <see cref="Encode"/> draws it.</summary>
    public static byte[] EncodeLine(string line)
    {
        var drawable = Drawable(line);
        var bytes = new byte[Utf8.GetByteCount(drawable) + 1];
        Utf8.GetBytes(drawable, bytes);
        return bytes;
    }

    // A NUL would end the line in the middle (the lines are C strings), and a glyph the font lacks would draw
    // whatever the font keeps at its first place: both become a visible box. Line breaks stay.
    private static string Drawable(string value)
    {
        var clean = true;
        foreach (var rune in value.EnumerateRunes())
        {
            if (!Drawn(rune))
            {
                clean = false;
                break;
            }
        }

        if (clean)
            return value;
        var text = new StringBuilder(value.Length);
        foreach (var rune in value.EnumerateRunes())
        {
            if (Drawn(rune))
                text.Append(rune.ToString());
            else
                text.Append(Placeholder);
        }

        return text.ToString();
    }

    private static bool Drawn(Rune rune) => rune.Value is '\n' or '\r' || Fonts.GlyphSet.Contains(rune.Value);

    private void Encode(string value)
    {
        value = Drawable(value);
        var lines = 1;
        foreach (var c in value)
        {
            if (c == '\n')
                lines++;
        }

        // Each '\n' becomes a NUL, and one more ends the text.
        var size = Utf8.GetByteCount(value) + 1;
        if (_bytes.Length < size)
            _bytes = new byte[size];
        if (_starts.Length < lines)
        {
            _starts = new int[lines];
            _widths = new float[lines];
        }

        var written = Utf8.GetBytes(value, _bytes);
        _bytes[written] = 0;
        var line = 0;
        _starts[0] = 0;
        for (var i = 0; i < written; i++)
        {
            if (_bytes[i] != (byte)'\n')
                continue;
            _bytes[i] = 0;
            _starts[++line] = i + 1;
        }

        // A carriage return before a line break is not drawn.
        for (var l = 0; l < lines; l++)
        {
            var end = l + 1 < lines ? _starts[l + 1] - 1 : written;
            if (end > _starts[l] && _bytes[end - 1] == (byte)'\r')
                _bytes[end - 1] = 0;
        }

        LineCount = lines;
    }

    private void Measure(in FontFace face, in Font font)
    {
        var size = (float)font.BaseSize;
        var spacing = face.SpacingFor(size);
        fixed (byte* p = _bytes)
        {
            for (var l = 0; l < LineCount; l++)
                _widths[l] = RaylibApi.MeasureTextEx(font, (sbyte*)(p + _starts[l]), size, spacing).X;
        }
    }
}
