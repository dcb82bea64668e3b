using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Tests.Saving;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Soak;

/// <summary>
/// Many games in one process (a thousand in about 40 s in a debug build), then a run where the demo player also uses
/// bombs, undo and the continue offer: nothing a game creates may outlive it. Read as each game begins, every
/// hundredth game.
/// </summary>
[Collection(ProcessAlone.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    // Managed memory wanders with caches filled lazily (glyphs, pools) and the collector's own bookkeeping.
    private const long ManagedSlackBytes = 2 * 1024 * 1024;

    // What the extras leave behind counts, not how long their videos and the game-over ads run.
    private static SceneData ShortAds => HeadlessGame.ShippedData with
    {
        Ads = HeadlessGame.ShippedData.Ads with
        {
            HouseAds = HeadlessGame.ShippedData.Ads.HouseAds with { RewardedVideoSeconds = 1f, InterstitialCloseAfterSeconds = 1f },
        },
    };

    [Theory]
    [InlineData(1000, false)]
    [InlineData(200, true)]
    public void Games_played_one_after_another_leave_no_objects_textures_routines_or_memory_behind(int games, bool extras)
    {
        using var folder = new TempFolder();
        var readings = extras
            ? SoakRun.Play(ShortAds, games, seed: 11, folder.Path, readEvery: 100, DemoPlayerExtras.Often(11))
            : SoakRun.Play(HeadlessGame.ShippedData, games, seed: 11, folder.Path, readEvery: 100);
        foreach (var r in readings)
            output.WriteLine($"game {r.Game}: {r.Objects} objects, {r.Textures} textures, {r.Routines} routines, {r.ManagedBytes / 1024} KB managed");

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
