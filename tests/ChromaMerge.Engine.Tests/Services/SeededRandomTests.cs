/*
 * Holds the random generator to exact outputs and to the bounds of its ranges. Two tests compare
 * raw 32-bit outputs with fixed numbers, one from a state of four words and one from int seeds, so
 * a change in either the stepping or the seeding shows up. The range and float tests draw many
 * values from fixed seeds, which makes a failure repeatable. Only the entropy test differs from
 * run to run.
 */
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class SeededRandomTests
{
    [Fact]
    public void The_generator_matches_the_published_xoshiro128starstar_outputs()
    {
        // Four words in place of an int seed test the generator's stepping apart from the way a
        // single seed is expanded.
        var random = new SeededRandom(0x964D4A0C, 0xD40AB895, 0xAD7FDECB, 0x3006F0F0);

        uint[] outputs = [random.NextUInt32(), random.NextUInt32(), random.NextUInt32(), random.NextUInt32()];

        Assert.Equal([0xF1391922u, 0x6FE53806u, 0xA5BE2840u, 0xF510EE70u], outputs);
    }

    // Pinned so that saved seeds and recorded runs keep their meaning across versions.
    [Theory]
    [InlineData(1, 1695105466u, 1423115009u, 634581793u)]
    [InlineData(0, 3737715805u, 2584255861u, 2876756834u)]
    [InlineData(-1, 477689756u, 2493998634u, 555695776u)]
    [InlineData(42, 1776835114u, 4165204688u, 17111135u)]
    public void A_seed_gives_the_same_sequence_forever(int seed, uint first, uint second, uint third)
    {
        // Changing an expected number here means that an existing seed now yields another
        // sequence, which breaks replaying anything stored with it.
        var random = new SeededRandom(seed);

        Assert.Equal([first, second, third], new[] { random.NextUInt32(), random.NextUInt32(), random.NextUInt32() });
    }

    [Fact]
    public void Value_stays_in_zero_to_one_excluding_one()
    {
        var random = new SeededRandom(7);

        for (var i = 0; i < 100_000; i++)
        {
            var value = random.Value();
            Assert.InRange(value, 0f, 1f);
            // InRange accepts both of its ends, so the exclusion of 1 needs a check of its own.
            Assert.NotEqual(1f, value);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Int_range_stays_inside_the_bounds_and_reaches_both_ends_of_small_ranges(int min, int max)
    {
        var random = new SeededRandom(3);
        var seen = new HashSet<int>();

        for (var i = 0; i < 10_000; i++)
        {
            var value = random.Range(min, max);
            // Range excludes max while InRange includes its upper end, hence max - 1.
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // The width is taken as a long because int.MaxValue - int.MinValue wraps to -1 in int
        // arithmetic, which would pass the "<= 10" test and demand a count of -1. For -5 to 5 the
        // width is 10, so ten distinct values must have turned up.
        if ((long)max - min <= 10)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Int_range_with_nothing_inside_gives_the_minimum(int min, int max)
    {
        // An empty or reversed range is answered with min and does not throw: both (5, 5) and (5,
        // 3) give 5.
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Fact]
    public void Int_range_is_even_across_its_values()
    {
        var random = new SeededRandom(11);
        var counts = new int[10];

        for (var i = 0; i < 100_000; i++)
            counts[random.Range(0, 10)]++;

        // The even share is 10,000 a value with a standard deviation of about 95, so a margin of
        // 500 passes ordinary scatter and still catches a real bias.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(10f, 2f)]
    [InlineData(1e-3f, 1e30f)]
    public void Float_range_stays_between_its_ends_in_either_order(float a, float b)
    {
        var random = new SeededRandom(5);

        // Both ends are allowed here, unlike in the int range. The reversed case, 10 to 2, is
        // checked against 2 to 10, and 0.5 to 0.5 can only give 0.5.
        for (var i = 0; i < 10_000; i++)
            Assert.InRange(random.Range(a, b), Math.Min(a, b), Math.Max(a, b));
    }

    [Fact]
    public void Different_seeds_give_different_sequences()
    {
        var a = new SeededRandom(1);
        var b = new SeededRandom(2);

        Assert.NotEqual(
            Enumerable.Range(0, 8).Select(_ => a.NextUInt32()),
            Enumerable.Range(0, 8).Select(_ => b.NextUInt32()));
    }

    // Games seeded from entropy: no two launches in a row play the same dice (a clash of 32-bit seeds in a run of
    // twenty is a chance of about one in ten million).
    [Fact]
    public void Generators_seeded_from_entropy_differ_from_each_other()
    {
        // ToList fixes the twenty draws; a lazy query would seed new generators each time it was
        // enumerated.
        var firsts = Enumerable.Range(0, 20).Select(_ => SeededRandom.FromEntropy().NextUInt32()).ToList();

        Assert.Equal(firsts.Count, firsts.Distinct().Count());
    }
}
