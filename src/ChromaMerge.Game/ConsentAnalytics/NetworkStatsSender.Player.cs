namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>What the sender's service gives back to the player: their rank, and the removal of their reports.</summary>
public sealed partial class NetworkStatsSender
{
    public const string RankPath = "rank?game_id=";
    public const string PlayerPath = "player?game_id=";

    /// <summary>The player answered yes to usage statistics (not merely a service told to ignore consent).</summary>
    public bool HasAnalyticsConsent => _isConsentSet && _isConsentAnalytics;

    /// <summary>Where to ask how <paramref name="score"/> ranks; null for the demo player, without the player's consent or a service.</summary>
    public string? RankAddress(int score)
    {
        var server = _serverList.GetValueOrDefault(_server, "");
        if (server.Length == 0 || isDemo || !HasAnalyticsConsent)
            return null;
        return server + RankPath + Escape(AppIdentifier) + "&score=" + Number(Math.Max(0, score));
    }

    /// <summary>A statistics service is set for this deployment.</summary>
    public bool HasService => _serverList.GetValueOrDefault(_server, "").Length > 0;

    /// <summary>
    /// Where to delete this install's reports; null without a service or while the install has no id (one is
    /// never made just to ask). Needs no consent of its own.
    /// </summary>
    public string? PlayerAddress()
    {
        var server = _serverList.GetValueOrDefault(_server, "");
        var ids = World.Services.AdvertisingId;
        if (server.Length == 0 || !ids.Exists)
            return null;
        return server + PlayerPath + Escape(AppIdentifier) + "&gaid=" + Escape(ids.Id);
    }
}
