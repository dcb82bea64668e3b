using System.Globalization;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Pieces;

/// <summary>
/// The block colours stay apart for every viewer: by colour where the palette manages it, and otherwise by the
/// colour symbols, which are there for exactly the pairs that colour alone cannot keep apart.
/// </summary>
public sealed class PaletteDistanceTests(ITestOutputHelper output)
{
    /// <summary>
    /// ΔE00 of 10: two block faces this far apart are told apart at a glance side by side, well above the 1 to 2
    /// of a just noticeable difference, which would need a careful look at a still board.
    /// </summary>
    private const double Floor = 10.0;

    private static IReadOnlyList<Color> Palette => [.. HeadlessGame.ShippedData.Spawner.Colors.Select(c => c.Color)];

    private static IEnumerable<(Color A, Color B, double Distance)> Pairs(Vision vision)
    {
        var palette = Palette;
        for (var i = 0; i < palette.Count; i++)
        {
            for (var j = i + 1; j < palette.Count; j++)
                yield return (palette[i], palette[j], ColourVision.Difference(palette[i], palette[j], vision));
        }
    }

    private static string Describe((Color A, Color B, double Distance) pair) =>
        string.Create(CultureInfo.InvariantCulture, $"{pair.A.ToHex()}/{pair.B.ToHex()} {pair.Distance:F1}");

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Greyscale)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void Every_pair_of_block_colours_is_told_apart_by_colour_or_else_by_its_symbols(Vision vision)
    {
        var pairs = Pairs(vision).OrderBy(p => p.Distance).ToList();
        var close = pairs.Where(p => p.Distance < Floor).ToList();
        output.WriteLine($"{vision}: closest {Describe(pairs[0])}; under {Floor}: {(close.Count == 0 ? "none" : string.Join(", ", close.Select(Describe)))}");

        var alike = close.Where(p => ColourSymbols.IndexOf(Palette, p.A) == ColourSymbols.IndexOf(Palette, p.B)).ToList();
        Assert.True(alike.Count == 0, $"{vision}: too close in colour and with one symbol: {string.Join(", ", alike.Select(Describe))}");
        Assert.All(Palette, c => Assert.NotEqual(-1, ColourSymbols.IndexOf(Palette, c)));
    }

    [Fact]
    public void To_normal_colour_vision_the_colours_alone_stay_above_the_floor()
    {
        var closest = Pairs(Vision.Normal).MinBy(p => p.Distance);
        Assert.True(closest.Distance >= Floor, Describe(closest));
    }

    [Fact]
    public void Every_colour_the_tutorial_deals_is_a_palette_colour_and_so_has_a_symbol()
    {
        var colours = HeadlessGame.ShippedData.Tutorial.Shapes.SelectMany(s => s.Colors).ToList();
        Assert.NotEmpty(colours);
        Assert.All(colours, c => Assert.NotEqual(-1, ColourSymbols.IndexOf(Palette, c)));
    }

    // Sharma, Wu and Dalal (2005), "The CIEDE2000 color-difference formula", table 1: pairs 1, 7, 17 and 25.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void The_colour_difference_is_the_published_one(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
        Assert.Equal(expected, ColourVision.DeltaE2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    [Theory]
    [InlineData(Vision.Greyscale)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void Every_simulation_leaves_greys_grey_and_takes_reds_and_greens_or_blues_and_greens_closer(Vision vision)
    {
        foreach (var grey in (ReadOnlySpan<float>)[0f, 0.2f, 0.5f, 1f])
            Assert.True(ColourVision.Difference(new Color(grey, grey, grey), new Color(grey, grey, grey), vision) < 1e-9);
        foreach (var grey in (ReadOnlySpan<float>)[0.2f, 0.5f, 1f])
        {
            var seen = ColourVision.See(new Color(grey, grey, grey), vision);
            Assert.Equal(seen.R, seen.G, 2);
            Assert.Equal(seen.G, seen.B, 2);
        }

        // Each deficiency loses the contrast its missing cones give: red against green, or blue against green.
        var (one, two) = vision == Vision.Tritanopia ? (Hex("#3060FF"), Hex("#20C0A0")) : (Hex("#D03030"), Hex("#709020"));
        Assert.True(ColourVision.Difference(one, two, vision) < ColourVision.Difference(one, two, Vision.Normal) / 2,
            $"{vision}: {ColourVision.Difference(one, two, vision):F1} against {ColourVision.Difference(one, two, Vision.Normal):F1}");
    }

    private static Color Hex(string hex) => PieceKit.Hex(hex);
}
