using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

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

    public const string RefusalDeleteLine = "Analytics [" + LogName + "]: statistics refused; deleting the reports sent under the install id: ";
    public const string RefusalDeletedLine = "Analytics [" + LogName + "]: the statistics service deleted the reports of the dropped install id.";
    public const string RefusalDeleteFailedLine = "Analytics [" + LogName + "]: the reports of the dropped install id were not deleted; the id is dropped all the same: ";

    /// <summary>How long the delete sent at a refusal may take; the game never waits for it.</summary>
    public static readonly TimeSpan RefusalDeleteTimeout = TimeSpan.FromSeconds(10);

    // The id goes whatever the answer: a "no" must not keep it, and a delete that failed is logged for the player to
    // ask again by hand (which then has nothing to send).
    private void DeleteReportsBeforeDroppingTheId()
    {
        if (PlayerAddress() is not { } address)
            return;
        var shown = ForLog(address);
        World.Log.Info(RefusalDeleteLine + shown);
        StartRoutine(WatchRefusalDelete(World.Services.Http.Delete(address, RefusalDeleteTimeout, shown)));
    }

    private IEnumerator<Wait> WatchRefusalDelete(HttpGetRequest request)
    {
        // The request's own timeout ends the wait; on real time, so the window may rest meanwhile.
        while (!request.IsDone)
            yield return Wait.RealSeconds(0.1f);
        if (request.Succeeded)
            World.Log.Info(RefusalDeletedLine);
        else
            World.Log.Warning(RefusalDeleteFailedLine + request.Error);
    }
}
