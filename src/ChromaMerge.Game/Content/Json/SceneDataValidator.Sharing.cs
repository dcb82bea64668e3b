using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    /// <summary>
    /// Longest text Setting accepts, this length included.
    /// </summary>
    private const int MaxSettingLength = 2048;

    private static SharingSection Sharing(SharingSectionJson s)
    {
        const string path = "sharing.shareRedirectLink";
        var link = Setting(s.ShareRedirectLink, path);
        if (!link.EndsWith(SharingSection.RedirectPath, StringComparison.Ordinal))
            throw new SceneDataException(path, $"must end in \"{SharingSection.RedirectPath}\"");
        // The link is shared as "https://" + link: it names a host and no scheme of its own.
        if (link.Contains("://", StringComparison.Ordinal) || !DesktopUrlOpener.IsAllowed("https://" + link))
            throw new SceneDataException(path, "must be a host and path without a scheme, as in \"share.example.com/redirect?score=\"");
        return new SharingSection(link);
    }

    /// <summary>
    /// At least one launch is required, while both day counts may be 0 or fractional.
    /// </summary>
    private static RatingSection Rating(RatingSectionJson r) => new(
        AskIfLikedBeforeRedirect: r.AskIfLikedBeforeRedirect ?? throw Missing("rating.askIfLikedBeforeRedirect"),
        AndroidAppStoreUrl: WebUrl(r.AndroidAppStoreUrl, "rating.androidAppStoreUrl"),
        IosAppStoreUrl: WebUrl(r.IosAppStoreUrl, "rating.iosAppStoreUrl"),
        Email: Address(r.Email, "rating.email"),
        PromptMinLaunches: Int(r.PromptMinLaunches, "rating.promptMinLaunches", 1, int.MaxValue),
        PromptMinDays: NotNegative(r.PromptMinDays, "rating.promptMinDays"),
        PromptRemindDays: NotNegative(r.PromptRemindDays, "rating.promptRemindDays"));

    private static string Setting(string? value, string path)
    {
        var v = value ?? throw Missing(path);
        // Length is tested before the scan, so an overlong text is refused without reading it
        // through. Tabs and line breaks count as white space too.
        if (v.Length == 0 || v.Length > MaxSettingLength || v.Any(char.IsWhiteSpace))
            throw new SceneDataException(path, $"must be 1 to {MaxSettingLength} characters without spaces");
        return v;
    }
}
