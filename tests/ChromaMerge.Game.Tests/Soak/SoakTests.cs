using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Soak;

/// <summary>
/// Many games in one world, then a run where the demo player also uses bombs, undo and the continue offer: nothing a
/// game creates may outlive it. Read as each game begins, every hundredth game. Each run is a process of its own
/// (<see cref="SoakRuns"/>), so the heap it reads is its own and the runs go on beside the other tests.
/// </summary>
[Collection(Name)]
public sealed class SoakTests(SoakRuns runs, ITestOutputHelper output) : IClassFixture<SoakRuns>
{
    public const string Name = "Soak";

    // Managed memory wanders with caches filled lazily (glyphs, pools) and the collector's own bookkeeping.
    private const long ManagedSlackBytes = 2 * 1024 * 1024;

    [Theory]
    [MemberData(nameof(SoakRuns.Cases), MemberType = typeof(SoakRuns))]
    public void Games_played_one_after_another_leave_no_objects_textures_routines_or_memory_behind(int games, bool extras)
    {
        var readings = runs.Readings(games, extras);
        foreach (var r in readings)
            output.WriteLine($"game {r.Game}: {r.Objects} objects, {r.Textures} textures, {r.Routines} routines, {r.ManagedBytes / 1024} KB managed");

        Assert.True(readings.Count >= 2, $"{readings.Count} readings.");
        var (first, warm, last) = (readings[0], readings[1], readings[^1]);
        Assert.Equal(games, last.Game);
        // The extras start the ads at the first game's first press, and the ads keep what they make from then on.
        Assert.InRange(last.Objects, 0, (extras ? warm : first).Objects);
        Assert.Equal(first.Textures, last.Textures);
        Assert.InRange(last.Routines, 0, first.Routines);
        Assert.InRange(last.ManagedBytes, 0, first.ManagedBytes + ManagedSlackBytes);
        // Once the first game has made what is made once (the splash gone, pools and caches filled), not one object more.
        Assert.Equal(warm.Objects, last.Objects);
        Assert.Equal(warm.Routines, last.Routines);
    }
}

/// <summary>Starts first, so its runs go on while the other collections run.</summary>
[CollectionDefinition(SoakTests.Name)]
[StartsFirst]
public sealed class SoakCollection;
