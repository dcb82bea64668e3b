using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// Everything the world gets injected at start. <see cref="Desktop"/> builds the real services,
/// <see cref="ForTests"/> the headless ones (fixed clock, seeded random, log in memory).
/// </summary>
public sealed class EngineServices
{
    public const string TestVersion = "0.0.0-test";

    public required IMonotonicClock Monotonic { get; init; }

    public required IUtcClock Utc { get; init; }

    public required IRandomSource Random { get; init; }

    public required ILog Log { get; init; }

    public required IUrlOpener Urls { get; init; }

    public required IReachability Reachability { get; init; }

    public required IHttpGet Http { get; init; }

    public required IAdvertisingId AdvertisingId { get; init; }

    public required AppInfo App { get; init; }

    public required DataFolder Data { get; init; }

    public required PreferenceStore Preferences { get; init; }

    /// <summary>Writes the save file and the preference store off the frame thread; null writes them at once.</summary>
    public DiskWriter? Writer { get; init; }

    /// <summary>What the window must tell the player (a data folder that cannot be written, a store set aside).</summary>
    public required PlayerNotices Notices { get; init; }

    /// <summary>The clock behind both <see cref="Monotonic"/> and <see cref="Utc"/> in a test build; null otherwise.</summary>
    public ManualClock? ManualClock { get; init; }

    /// <summary>The log in a test build, to assert on; null otherwise.</summary>
    public MemoryLogSink? MemoryLog { get; init; }

    /// <summary>
    /// Headless services over a data folder at <paramref name="dataFolderPath"/>: one <see cref="Timing.ManualClock"/>
    /// for both clocks, <see cref="SeededRandom"/>, <see cref="MemoryLogSink"/>, always reachable, a real
    /// <see cref="HttpClientGet"/> (tests point it at loopback) and <see cref="NullUrlOpener"/>.
    /// </summary>
    /// <param name="backgroundWrites">Give the services a <see cref="DiskWriter"/>, as a desktop run has.</param>
    /// <param name="urls">The link opener; the logging stand-in when null.</param>
    public static EngineServices ForTests(string dataFolderPath, int seed = 1, bool backgroundWrites = false, Func<ILog, IUrlOpener>? urls = null)
    {
        var clock = new ManualClock();
        var log = new MemoryLogSink();
        var data = new DataFolder(dataFolderPath);
        var notices = new PlayerNotices();
        var writer = backgroundWrites ? new DiskWriter(log) : null;
        var preferences = new PreferenceStore(data, log, notices) { Writer = writer };
        return new EngineServices
        {
            Monotonic = clock,
            Utc = clock,
            Random = new SeededRandom(seed),
            Log = log,
            Urls = urls?.Invoke(log) ?? new NullUrlOpener(log),
            Reachability = new FixedReachability(true),
            Http = new HttpClientGet(log),
            AdvertisingId = new StoredAdvertisingId(preferences),
            App = AppInfo.ForVersion(TestVersion),
            Data = data,
            Preferences = preferences,
            Notices = notices,
            Writer = writer,
            ManualClock = clock,
            MemoryLog = log,
        };
    }

    /// <summary>The real services for a desktop run; saving goes through a <see cref="DiskWriter"/>, which the caller disposes.</summary>
    public static EngineServices Desktop(DataFolder data, ILog log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        var clock = new SystemClock();
        var notices = new PlayerNotices();
        var writer = new DiskWriter(log);
        var preferences = new PreferenceStore(data, log, notices) { Writer = writer };
        return new EngineServices
        {
            Monotonic = clock,
            Utc = clock,
            Random = SeededRandom.FromEntropy(),
            Log = log,
            Urls = new DesktopUrlOpener(log),
            Reachability = new NetworkReachability(),
            Http = new HttpClientGet(log),
            AdvertisingId = new StoredAdvertisingId(preferences),
            App = AppInfo.FromEntryAssembly(),
            Data = data,
            Preferences = preferences,
            Notices = notices,
            Writer = writer,
        };
    }
}
