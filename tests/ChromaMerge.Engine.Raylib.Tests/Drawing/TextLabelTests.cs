using System.Text;
using ChromaMerge.Engine.Raylib.Drawing;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

public sealed class TextLabelTests
{
    // Lines go to the fonts as C strings: a NUL inside would end the text there, and a glyph the fonts lack would
    // draw as nothing. Each shows as a visible box instead, and the rest of the line follows.
    [Theory]
    [InlineData("before\0after", "before\u25A1after")]
    [InlineData("tab\there", "tab\u25A1here")]
    [InlineData("face \U0001F600 end", "face \u25A1 end")]
    [InlineData("bell \u0007 esc \u001b[31m", "bell \u25A1 esc \u25A1[31m")]
    [InlineData("Ünïcödé – “fine” …", "Ünïcödé – “fine” …")]
    public void A_line_keeps_everything_after_a_nul_and_shows_a_box_for_what_the_fonts_lack(string text, string drawn)
    {
        var bytes = TextLabel.EncodeLine(text);

        Assert.Equal(0, bytes[^1]);
        Assert.DoesNotContain((byte)0, bytes[..^1]);
        Assert.Equal(drawn, Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1));
    }
}
