/*
 * Tests the weighted random choice in ItemPicker.Pick: the share each weight gets, the edges of
 * the draw, the weights it refuses, and that the caller's map is left untouched. Statistical tests
 * tally many picks through Count on a seeded world, so a given seed repeats the same run. Where
 * the exact draw matters, TopOfRange replaces the world's random source. One test also holds
 * TetrimoGenerator2's colour choice to the same picks.
 */
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class ItemPickerTests
{
    private const int Draws = 20_000;

    /// <summary>Always draws the top of the range: the one draw that passes no entry.</summary>
    private sealed class TopOfRange : IRandomSource
    {
        public float Value() => 1f - float.Epsilon;

        public int Range(int minInclusive, int maxExclusive) => maxExclusive - 1;

        public float Range(float min, float max) => max;
    }

    private static Dictionary<string, int> Count(IReadOnlyDictionary<string, float> weights, int seed)
    {
        using var host = new HeadlessWorld(seed: seed);
        // Every key starts at 0, so an item that is never picked still has an entry the tests can
        // read.
        var counts = weights.Keys.ToDictionary(k => k, _ => 0);
        for (var i = 0; i < Draws; i++)
            counts[ItemPicker.Pick(weights, host.World.Services.Random)]++;
        return counts;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20240611)]
    public void Weights_one_and_three_come_up_about_one_to_three(int seed)
    {
        var counts = Count(new Dictionary<string, float> { ["light"] = 1f, ["heavy"] = 3f }, seed);

        // Of 20,000 draws about 15,000 should be heavy and 5,000 light, a ratio of 3. The range
        // lets light fall between 4,652 and 5,405. The cast avoids whole-number division.
        var ratio = (double)counts["heavy"] / counts["light"];
        Assert.InRange(ratio, 2.7, 3.3);
        Assert.Equal(Draws, counts["light"] + counts["heavy"]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    public void An_item_of_weight_zero_is_never_chosen(int seed)
    {
        // The weightless items stand before and after the positive one, so both ends of the map
        // are tried.
        var counts = Count(new Dictionary<string, float> { ["never"] = 0f, ["always"] = 5f, ["also never"] = 0f }, seed);

        Assert.Equal(0, counts["never"] + counts["also never"]);
        Assert.Equal(Draws, counts["always"]);
    }

    [Fact]
    public void Whole_number_colour_weights_pick_exactly_as_the_same_weights_given_as_floats()
    {
        // Equal seeds give both worlds the same random sequence. The 500 pairs agree only if the
        // generator uses it just as ItemPicker does; one draw more or fewer would put the two out
        // of step.
        using var byInts = new HeadlessWorld(seed: 5);
        using var byFloats = new HeadlessWorld(seed: 5);
        TetrimoColor[] table = [PieceKit.Colour(PieceKit.Ruby, 2), PieceKit.Colour(PieceKit.Amber, 5), PieceKit.Colour(PieceKit.Sapphire, 1)];
        var floats = new Dictionary<Color, float> { [PieceKit.Ruby] = 2f, [PieceKit.Amber] = 5f, [PieceKit.Sapphire] = 1f };
        byInts.World.Resources.Register(TetrimoGenerator2.TetrimoPieceResourcePath, new("block", w => w.CreateObject("block")));
        var generator = new TetrimoGenerator2(byInts.World);

        for (var i = 0; i < 500; i++)
            Assert.Equal(ItemPicker.Pick(floats, byFloats.World.Services.Random), generator.GetColorToAssign(table));
    }

    [Fact]
    public void A_draw_equal_to_the_total_gives_the_heaviest_item_rather_than_none()
    {
        // The total is 7, and a draw of 7 lies past the last entry. The heaviest item, "a", is
        // neither first nor last, so falling back on position would give a different answer.
        var weights = new Dictionary<string, float> { ["b"] = 2f, ["a"] = 4f, ["c"] = 0f, ["d"] = 1f };

        Assert.Equal("a", ItemPicker.Pick(weights, new TopOfRange()));
        Assert.Equal("only", ItemPicker.Pick(new Dictionary<string, float> { ["only"] = 0.5f }, new TopOfRange()));
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f })]
    [InlineData(new[] { 0f, 0f, 0f })]
    public void A_total_weight_of_zero_fails_with_a_clear_error_instead_of_handing_back_nothing(float[] weights)
    {
        using var host = new HeadlessWorld();
        // The index makes the keys unique, so equal weights stay separate entries; an empty array
        // gives an empty map, which must fail in the same way.
        var map = weights.Select((w, i) => (w, i)).ToDictionary(e => $"item{e.i}", e => e.w);

        var error = Assert.Throws<InvalidOperationException>(() => ItemPicker.Pick(map, host.World.Services.Random));

        Assert.Contains("no item has a positive weight", error.Message);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_non_finite_weight_is_refused_by_name(float weight)
    {
        using var host = new HeadlessWorld();
        var map = new Dictionary<string, float> { ["fine"] = 1f, ["broken"] = weight };

        // Assert.Throws wants this exact type, which sets a bad weight apart from the
        // InvalidOperationException of a zero total. That matters for -1, which sums with 1 to 0.
        var error = Assert.Throws<ArgumentException>(() => ItemPicker.Pick(map, host.World.Services.Random));

        Assert.Contains("'broken'", error.Message);
    }

    [Fact]
    public void Picking_leaves_the_map_as_it_was()
    {
        using var host = new HeadlessWorld();
        var map = new Dictionary<string, float> { ["z"] = 3f, ["y"] = 1f, ["x"] = 2f };
        // Copied as a list of pairs, so the later comparison covers order as well as values. The
        // keys are not in sorted order, so sorting the map in place would show.
        var before = map.ToList();

        for (var i = 0; i < 50; i++)
            ItemPicker.Pick(map, host.World.Services.Random);

        Assert.Equal(before, map.ToList());
    }
}
