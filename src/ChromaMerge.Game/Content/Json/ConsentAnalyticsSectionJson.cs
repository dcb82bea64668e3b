/*
 * Holds the consent and report settings as read, before the address is checked.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class ConsentAnalyticsSectionJson
{
    public string? PublisherId { get; init; }

    public string? StatisticsServiceUrl { get; init; }

    public float? StatisticsRequestTimeoutSeconds { get; init; }
}
