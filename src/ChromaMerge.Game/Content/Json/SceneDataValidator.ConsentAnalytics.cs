/*
 * Checks the consent and analytics section in two stages. The record is first created with the
 * publisher ID and the checked timeout, then WithStatisticsService receives the service URL with
 * its path and supplies the section that is returned.
 */
namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    private static ConsentAnalyticsSection ConsentAnalytics(ConsentAnalyticsSectionJson c)
    {
        // The timeout must be above 0; a value equal to MaxRequestTimeoutSeconds still passes.
        var timeout = Positive(c.StatisticsRequestTimeoutSeconds, "consentAnalytics.statisticsRequestTimeoutSeconds");
        if (timeout > ConsentAnalyticsSection.MaxRequestTimeoutSeconds)
            throw new SceneDataException("consentAnalytics.statisticsRequestTimeoutSeconds",
                $"must be at most {ConsentAnalyticsSection.MaxRequestTimeoutSeconds}");
        var section = new ConsentAnalyticsSection(
            PublisherId: c.PublisherId ?? throw Missing("consentAnalytics.publisherId"),
            StatisticsBaseAddress: "",
            StatisticsRequestTimeoutSeconds: timeout);
        return section.WithStatisticsService(
            c.StatisticsServiceUrl ?? throw Missing("consentAnalytics.statisticsServiceUrl"), "consentAnalytics.statisticsServiceUrl");
    }
}
