using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// The consent component and the score statistics sender of the game scene. Both outlive the scene; the copies a
/// reload builds remove themselves. The ads wait for the ads answer and the sender for the analytics answer.
/// </summary>
public static class ConsentAnalyticsScene
{
    public const string ConsentName = "GDPRConsent";
    public const string StatsSenderName = "NetworkStatsSender";

    public static void Build(World world, ConsentAnalyticsSection section)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(section);
        world.CreateObject(ConsentName).AddComponent<GDPRConsent>(c =>
        {
            c.publisherID = section.PublisherId;
            // The ads start only with the answer (the scene data leaves their automatic start off), so nothing is
            // loaded or shown before it; a later answer from settings restarts them with it.
            c.onAdsConsent = answer => AdNetworksManager.instance?.Initialize(answer);
        });
        world.CreateObject(StatsSenderName).AddComponent<NetworkStatsSender>(s =>
        {
            s.isIgnoreConsent = false;
            s._serverList[ServerType.newServer] = section.StatisticsBaseAddress;
            s.requestTimeoutSeconds = section.StatisticsRequestTimeoutSeconds;
            s.isDemo = section.DemoGames;
        });
    }
}
