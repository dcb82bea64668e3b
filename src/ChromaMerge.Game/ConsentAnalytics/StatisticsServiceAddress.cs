using System.Net;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>
/// The deployment's statistics forwarding service: a root address from the scene data or the environment, turned
/// into the reports' base address (the root + "games/"). Only https leaves the machine; plain http is allowed for
/// a loopback host alone, so reports never travel the network in the clear.
/// </summary>
public static class StatisticsServiceAddress
{
    /// <summary>Overrides the scene data's statistics service root.</summary>
    public const string EnvironmentVariable = "CHROMAMERGE_STATS_URL";

    public const string GamesPath = "games/";

    /// <summary>
    /// The base address for <paramref name="root"/>: "" when it is blank (reports are then logged and dropped),
    /// else the root with a trailing slash and "games/". False, with the reason, for an address the game refuses.
    /// </summary>
    public static bool TryParse(string? root, out string baseAddress, out string problem)
    {
        baseAddress = "";
        problem = "";
        if (string.IsNullOrWhiteSpace(root))
            return true;
        if (!Uri.TryCreate(root.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            problem = "must be an absolute https address, such as \"https://stats.example.com/\"";
            return false;
        }

        if (uri.Scheme == "http" && !IsLoopback(uri))
        {
            problem = "must use https (plain http is allowed only for a loopback host)";
            return false;
        }

        if (uri.UserInfo.Length > 0)
        {
            problem = "must not carry a user name or password";
            return false;
        }

        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "must not have a query or a fragment (the game adds its own query)";
            return false;
        }

        var path = uri.GetLeftPart(UriPartial.Path);
        baseAddress = (path.EndsWith('/') ? path : path + "/") + GamesPath;
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
}
