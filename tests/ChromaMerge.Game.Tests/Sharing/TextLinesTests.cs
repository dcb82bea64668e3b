/*
 * Pins how TextLines.Break puts newlines into long text without dropping a character, from text
 * that already fits to text with no usable separator.
 */
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Sharing;

public sealed class TextLinesTests
{
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("exactly10!", 10, "exactly10!")]
    [InlineData("https://a.example/redirect?score=12", 20, "https://a.example/\nredirect?score=12")]
    [InlineData("/home/player/Pictures/chroma-merge-1.png", 16, "/home/player/\nPictures/chroma-\nmerge-1.png")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, "abcdefghij\nklmnopqrst\nuvwxyz")]
    [InlineData("a/bcdefghijklmnop", 10, "a/bcdefghi\njklmnop")]
    [InlineData("", 5, "")]
    public void Long_text_breaks_after_a_separator_that_keeps_lines_readable_else_at_the_length(string text, int length, string expected) =>
        Assert.Equal(expected, TextLines.Break(text, length));
}
