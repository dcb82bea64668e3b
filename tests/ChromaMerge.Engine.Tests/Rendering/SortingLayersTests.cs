/*
 * Checks the per-world table of sorting layers: its order, its lookup by name and its static
 * marks. Each test takes the table from SortingLayers.Of, replaces it through Define where needed
 * and reads it back by name or index. xUnit builds a new instance for each case, so a table
 * defined in one case does not reach the next.
 */
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class SortingLayersTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_world_has_only_the_default_layer()
    {
        var layers = SortingLayers.Of(_host.World);

        Assert.Equal(["Default"], layers.Names);
        Assert.Equal(0, layers.IndexOf("Default"));
        Assert.Same(layers, SortingLayers.Of(_host.World));
    }

    [Theory]
    [InlineData(new[] { "board", "pieces", "ui" }, new[] { "Default", "board", "pieces", "ui" })]
    [InlineData(new[] { "board", "Default", "ui" }, new[] { "board", "Default", "ui" })]
    [InlineData(new[] { "ui", "Default" }, new[] { "ui", "Default" })]
    public void Define_keeps_the_given_order_and_puts_a_missing_default_first(string[] defined, string[] expected)
    {
        var layers = SortingLayers.Of(_host.World);

        layers.Define(defined);

        Assert.Equal(expected, layers.Names);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(i, layers.IndexOf(expected[i]));
    }

    [Theory]
    [InlineData("duplicate", new[] { "a", "a" })]
    [InlineData("empty name", new[] { "a", "" })]
    public void Bad_layer_tables_are_refused_and_the_old_one_kept(string because, string[] defined)
    {
        var layers = SortingLayers.Of(_host.World);
        // Gives the table a state unlike a new world's, so the last assertion can tell a kept
        // table from one reset to Default alone.
        layers.Define("board");

        Assert.True(Record.Exception(() => layers.Define(defined)) is ArgumentException, because);
        Assert.Equal(["Default", "board"], layers.Names);
    }

    [Fact]
    public void Unknown_layer_sorts_as_default_with_a_single_warning()
    {
        var layers = SortingLayers.Of(_host.World);
        layers.Define("board", "Default", "ui");

        // Default stands second here, so the fallback index is 1; a fallback fixed at 0 would give
        // board.
        Assert.Equal(1, layers.IndexOf("pices"));
        Assert.Equal(1, layers.IndexOf("pices"));
        Assert.Equal(1, layers.IndexOf(null));

        // The misspelt name was looked up twice, yet exactly one warning may quote it.
        Assert.Single(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'pices'", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_world_has_its_own_layers()
    {
        using var other = new HeadlessWorld();
        SortingLayers.Of(_host.World).Define("board");

        Assert.Equal(["Default"], SortingLayers.Of(other.World).Names);
    }

    [Fact]
    public void A_layer_marked_static_is_known_by_its_place_even_after_the_order_is_defined_again()
    {
        var layers = SortingLayers.Of(_host.World);
        layers.Define("board", "pieces");
        layers.MarkStatic("board");
        // Default is put in front both times, so board moves from index 1 to 2 and its mark must
        // move along.
        layers.Define("pieces", "board");

        Assert.Equal([false, false, true], Enumerable.Range(0, layers.Count).Select(layers.IsStatic));
        // Indices just outside the table answer false and do not throw.
        Assert.False(layers.IsStatic(-1));
        Assert.False(layers.IsStatic(layers.Count));
    }
}
