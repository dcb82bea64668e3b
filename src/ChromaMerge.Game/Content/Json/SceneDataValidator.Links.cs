/*
 * Checks the links and splash sections. Each raw value goes with its path to a small check that
 * returns it unchanged or throws SceneDataException. WebUrl and Address also serve the rating
 * section, so a change to them affects both.
 */
using System.Net.Mail;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    /// <summary>
    /// Inclusive limit for the splash times; ad times have their own in AdSeconds.
    /// </summary>
    private const int MaxSeconds = 600;

    private static LinksSection Links(LinksSectionJson l) => new(
        ContactEmail: Address(l.ContactEmail, "links.contactEmail"),
        CommunityPageUrl: WebUrl(l.CommunityPageUrl, "links.communityPageUrl"),
        WebsiteUrl: WebUrl(l.WebsiteUrl, "links.websiteUrl"));

    private static SplashSection Splash(SplashSectionJson s) => new(
        MinLoadDuration: Seconds(s.MinLoadDuration, "splash.minLoadDuration"),
        SplashScreenTimeout: Seconds(s.SplashScreenTimeout, "splash.splashScreenTimeout"),
        DestroyOnSceneLoaded: s.DestroyOnSceneLoaded ?? throw Missing("splash.destroyOnSceneLoaded"));

    private static float Seconds(float? value, string path)
    {
        var v = NotNegative(value, path);
        return v <= MaxSeconds ? v : throw new SceneDataException(path, $"must be at most {MaxSeconds} seconds");
    }

    private static string WebUrl(string? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v.StartsWith("https://", StringComparison.Ordinal) || v.StartsWith("http://", StringComparison.Ordinal)
            ? DesktopUrlOpener.IsAllowed(v) ? v : throw new SceneDataException(path, "is not a web address")
            : throw new SceneDataException(path, "must start with https:// or http://");
    }

    // One plain address: nothing that would add recipients or headers to the mail draft.
    private static string Address(string? value, string path)
    {
        var v = value ?? throw Missing(path);
        // MailAddress can accept text with more than the bare address in it, so the parsed address
        // must also equal the whole input.
        if (v.AsSpan().IndexOfAny("?&#,;: \t\r\n<>\"") < 0 && MailAddress.TryCreate(v, out var parsed) && parsed.Address == v)
            return v;
        throw new SceneDataException(path, "must be one plain e-mail address");
    }
}
