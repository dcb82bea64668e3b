using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.Ads;

/// <summary>
/// A headless world with only the ads in it, built by the same builder the game scene uses, from the shipped
/// ads data (with the automatic start on) or a variation of it.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public AdsWorld(Func<AdsSection, AdsSection>? change = null, Action<HeadlessWorld>? beforeBuild = null, bool online = true)
    {
        Host = new HeadlessWorld();
        Reachability.IsInternetReachable = online;
        beforeBuild?.Invoke(Host);
        // Alone, with no consent component to start them: the ads start by themselves, as the manager's default does.
        var ads = HeadlessGame.ShippedData.Ads with { AutoInitialize = true };
        Data = change is null ? ads : change(ads);
        SingletonScope.Enter(World);
        World.Build(() => AdsBuilder.Build(World, Data));
    }

    public HeadlessWorld Host { get; }

    public World World => Host.World;

    public AdsSection Data { get; }

    public MemoryLogSink Log => Host.Log;

    public FixedReachability Reachability => (FixedReachability)Host.Services.Reachability;

    public AdNetworksManager Manager => AdNetworksManager.instance ?? throw new InvalidOperationException("No ads manager.");

    public HouseAdSdk Sdk => World.FindComponent<HouseAdSdk>() ?? throw new InvalidOperationException("No house-ad SDK.");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps real seconds at the world's frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Host.FrameTime));

    public bool RunUntil(Func<bool> condition, int maxFrames = AdsKit.MaxFrames) => Host.RunUntil(condition, maxFrames);

    public void Settle()
    {
        if (!RunUntil(() => AdsKit.IsSettled(World)))
            throw new InvalidOperationException("The ads did not settle.");
        Step(2);
    }

    /// <summary>Lines of the log that contain <paramref name="part"/>, in order.</summary>
    public List<string> Lines(string part) =>
        [.. Log.Entries.Where(e => e.Message.Contains(part, StringComparison.Ordinal)).Select(e => e.Message)];

    public void Dispose() => Host.Dispose();

    /// <summary>The shipped ads with quick, always-open interval rules, so a test decides the timing itself.</summary>
    public static AdsSection NoIntervals(AdsSection ads) => ads with
    {
        Interstitials = OpenRules(ads.Interstitials),
        RewardedVideos = OpenRules(ads.RewardedVideos),
    };

    private static AdUnitsSection<FullWindowUnitSection> OpenRules(AdUnitsSection<FullWindowUnitSection> units) => new(
        units.Default with { Intervals = new(0f, 0f), IntervalsCustom = [] },
        [.. units.Custom.Select(u => u with { Intervals = new(0f, 0f), IntervalsCustom = [] })]);
}
