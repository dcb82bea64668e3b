/*
 * Checks the two ways of building the engine's set of services: one for tests, with a hand-driven
 * clock, a log in memory and a seeded random source, and one for the desktop, with the
 * system-backed types. Both keep their data under a folder given by the caller, so the tests can
 * build a second set over the same folder to see what was stored.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Tests.Services;

public sealed class EngineServicesTests : IDisposable
{
    /// <summary>
    /// Only a unique name; nothing is created here. Directory.Delete throws when the folder is
    /// missing, so Dispose relies on the services under test having made it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cm-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ForTests_drives_both_clocks_from_one_manual_clock_and_logs_to_memory()
    {
        var services = EngineServices.ForTests(_root);

        Assert.NotNull(services.ManualClock);
        Assert.Same(services.ManualClock, services.Monotonic);
        Assert.Same(services.ManualClock, services.Utc);
        Assert.Same(services.MemoryLog, services.Log);
        var startUtc = services.Utc.UtcNow;

        services.ManualClock.Advance(2.5);

        // The clock's seconds start at 0, so one advance of 2.5 reads as exactly 2.5, while UTC
        // moves by the same amount from its own starting time.
        Assert.Equal(2.5, services.Monotonic.Seconds);
        Assert.Equal(startUtc.AddSeconds(2.5), services.Utc.UtcNow);
    }

    [Fact]
    public void ForTests_with_the_same_seed_gives_the_same_random_sequence()
    {
        var a = EngineServices.ForTests(Path.Combine(_root, "a"), seed: 9).Random;
        var b = EngineServices.ForTests(Path.Combine(_root, "b"), seed: 9).Random;

        // The sequences are lazy and draw while being compared, so this holds only if the two
        // sources keep separate state.
        Assert.Equal(
            Enumerable.Range(0, 5).Select(_ => a.Range(0, 1000)),
            Enumerable.Range(0, 5).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void ForTests_keeps_preferences_and_the_advertising_id_in_the_given_folder()
    {
        var first = EngineServices.ForTests(_root);
        first.Preferences.SetInt("best", 10);
        // Made on first use.
        var id = first.AdvertisingId.Id;

        // Nothing is saved or closed explicitly in between, so both values must already be within
        // reach of a second set built on the same folder.
        var second = EngineServices.ForTests(_root);

        Assert.Equal(Path.GetFullPath(_root), second.Data.Path);
        Assert.Equal(10, second.Preferences.GetInt("best"));
        Assert.Equal(id, second.AdvertisingId.Id);
        Assert.True(second.Reachability.IsInternetReachable);
    }

    [Fact]
    public void Desktop_builds_the_real_services_and_names_the_product()
    {
        var log = new MemoryLogSink();

        var services = EngineServices.Desktop(new DataFolder(_root), log);

        Assert.IsType<SystemClock>(services.Monotonic);
        Assert.IsType<DesktopUrlOpener>(services.Urls);
        Assert.IsType<NetworkReachability>(services.Reachability);
        Assert.IsType<HttpClientGet>(services.Http);
        Assert.Null(services.ManualClock);
        Assert.Null(services.MemoryLog);
        Assert.Equal("Chroma Merge", services.App.ProductName);
        Assert.Equal("com.chromamerge.game", services.App.ApplicationId);
        // In a semantic version a plus sign begins the build metadata, which must not show here.
        Assert.DoesNotContain('+', services.App.Version);
        Assert.True(Guid.TryParseExact(services.AdvertisingId.Id, "D", out _));
    }
}
