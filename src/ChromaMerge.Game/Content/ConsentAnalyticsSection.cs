using ChromaMerge.Game.ConsentAnalytics;

namespace ChromaMerge.Game.Content;

/// <summary>Deployment settings of consent and score reports.</summary>
/// <param name="PublisherId">The ad network publisher identifier handed to the consent plug-in; blank uses the default.</param>
/// <param name="StatisticsBaseAddress">
/// The reports' base address ("…/games/") made from the statistics service root; "" when no service is set, and
/// reports are then logged and dropped.
/// </param>
/// <param name="StatisticsRequestTimeoutSeconds">Whole-request limit of one report.</param>
public sealed record ConsentAnalyticsSection(
    string PublisherId,
    string StatisticsBaseAddress,
    float StatisticsRequestTimeoutSeconds)
{
    public const float MaxRequestTimeoutSeconds = 300f;

    /// <summary>
    /// The games are the demo player's: none is reported and no install id is made for them, whatever answers the
    /// data folder holds. Set by the launch, never by the scene file.
    /// </summary>
    public bool DemoGames { get; init; }

    /// <summary>This section with the statistics service root <paramref name="root"/> instead, checked as the file's is.</summary>
    /// <param name="source">Named in the error: the setting the root came from.</param>
    /// <exception cref="SceneDataException">The game refuses the address.</exception>
    public ConsentAnalyticsSection WithStatisticsService(string? root, string source) =>
        StatisticsServiceAddress.TryParse(root, out var address, out var problem)
            ? this with { StatisticsBaseAddress = address }
            : throw new SceneDataException(source, problem);
}
