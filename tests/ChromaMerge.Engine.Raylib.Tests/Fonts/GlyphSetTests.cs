/*
 * Checks that GlyphSet holds the characters listed here and that its codepoints are in strict
 * order without control characters.
 */
using ChromaMerge.Engine.Raylib.Fonts;

namespace ChromaMerge.Engine.Raylib.Tests.Fonts;

public class GlyphSetTests
{
    [Theory]
    [InlineData(' ')]
    [InlineData('~')]
    [InlineData('é')]
    [InlineData('×')]
    [InlineData('ÿ')]
    [InlineData('…')]
    [InlineData('★')]
    [InlineData('€')]
    [InlineData('’')]
    public void Latin_1_and_the_punctuation_the_game_writes_are_rasterised(char c)
    {
        Assert.True(GlyphSet.Contains(c));
    }

    [Fact]
    public void Codepoints_are_sorted_and_unique_so_lookups_and_the_font_loader_agree()
    {
        var all = GlyphSet.Codepoints;

        // Comparing with a sorted copy free of duplicates catches a wrong order and a repeated
        // entry in one step.
        Assert.True(all.SequenceEqual(all.Distinct().Order()));
        // 0x7F is the delete control code, just after '~' and without a glyph.
        Assert.DoesNotContain(0x7F, all);
        Assert.DoesNotContain('\n', all);
    }
}
