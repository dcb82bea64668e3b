namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>What the sender's service gives back to the player: their rank, and the removal of their reports.</summary>
public sealed partial class NetworkStatsSender
{
    public const string RankPath = "rank?game_id=";
    public const string PlayerPath = "player?game_id=";

    /// <summary>The player answered yes to usage statistics (not merely a service told to ignore consent).</summary>
    public bool HasAnalyticsConsent => _isConsentSet && _isConsentAnalytics;

    /// <summary>Where to ask how <paramref name="score"/> ranks; null without the player's consent or a service.</summary>
    public string? RankAddress(int score)
    {
        var server = _serverList.GetValueOrDefault(_server, "");
        if (server.Length == 0 || !HasAnalyticsConsent)
            return null;
        return server + RankPath + Escape(AppIdentifier) + "&score=" + Number(Math.Max(0, score));
    }

    /// <summary>
    /// Where to delete this install's reports; null without a service or an install id. Needs no consent: a
    /// player who has taken it back must still be able to remove what was sent before.
    /// </summary>
    public string? PlayerAddress()
    {
        var server = _serverList.GetValueOrDefault(_server, "");
        var id = World.Services.AdvertisingId.Id;
        if (server.Length == 0 || string.IsNullOrEmpty(id))
            return null;
        return server + PlayerPath + Escape(AppIdentifier) + "&gaid=" + Escape(id);
    }
}
