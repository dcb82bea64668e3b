using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Tests.Saving;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Soak;

/// <summary>
/// A thousand games in one process (about 40 s in a debug build): nothing a game creates may outlive it. Read as
/// each game begins, every hundredth game.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Games = 1000;

    // Managed memory wanders with caches filled lazily (glyphs, pools) and the collector's own bookkeeping.
    private const long ManagedSlackBytes = 2 * 1024 * 1024;

    [Fact]
    public void Games_played_one_after_another_leave_no_objects_textures_routines_or_memory_behind()
    {
        using var folder = new TempFolder();
        var readings = SoakRun.Play(HeadlessGame.ShippedData, Games, seed: 11, folder.Path, readEvery: 100);
        foreach (var r in readings)
            output.WriteLine($"game {r.Game}: {r.Objects} objects, {r.Textures} textures, {r.Routines} routines, {r.ManagedBytes / 1024} KB managed");

        var (first, warm, last) = (readings[0], readings[1], readings[^1]);
        Assert.Equal(Games, last.Game);
        Assert.InRange(last.Objects, 0, first.Objects);
        Assert.Equal(first.Textures, last.Textures);
        Assert.InRange(last.Routines, 0, first.Routines);
        Assert.InRange(last.ManagedBytes, 0, first.ManagedBytes + ManagedSlackBytes);
        // Once the first game has made what is made once (the splash gone, pools and caches filled), not one object more.
        Assert.Equal(warm.Objects, last.Objects);
        Assert.Equal(warm.Routines, last.Routines);
    }
}
