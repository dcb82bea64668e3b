/*
 * Loads the shipped scene file and checks its sharing and rating sections, then gives the loader
 * damaged variants of that file. Edited makes one change per case and passes the text to Parse,
 * which must throw a SceneDataException that starts with the path of the changed value. Cases
 * share no state, so a row can be added or dropped on its own.
 */
using ChromaMerge.Game.Content;
using static ChromaMerge.Game.Tests.Content.ShippedSceneFile;

namespace ChromaMerge.Game.Tests.Sharing;

public sealed class SharingSceneDataTests
{
    [Fact]
    public void The_shipped_file_shares_a_redirect_link_and_rates_through_a_store_page_and_a_support_address()
    {
        var data = SceneDataLoader.Load(ShippedPath);

        Assert.EndsWith(SharingSection.RedirectPath, data.Sharing.ShareRedirectLink);
        Assert.True(data.Rating.AskIfLikedBeforeRedirect);
        Assert.StartsWith("https://", data.Rating.AndroidAppStoreUrl);
        Assert.Contains('@', data.Rating.Email);
        // Stricter than the loader, whose own limit is "at least 1": the shipped file must ask for
        // two launches or more.
        Assert.True(data.Rating.PromptMinLaunches > 1);
    }

    /// <summary>
    /// Values are raw JSON, so a string brings its own quotes, while 1 is a number where a boolean
    /// is due. Remove makes a property missing; an empty name makes the whole section missing,
    /// reported by the section name alone.
    /// </summary>
    [Theory]
    [InlineData("sharing", "", "", "sharing: is required")]
    [InlineData("sharing", "shareRedirectLink", Remove, "sharing.shareRedirectLink: is required")]
    [InlineData("sharing", "shareRedirectLink", "\"\"", "sharing.shareRedirectLink: must be 1 to 2048 characters without spaces")]
    [InlineData("sharing", "shareRedirectLink", "\"a.example/r e/redirect?score=\"", "sharing.shareRedirectLink: must be 1 to 2048 characters without spaces")]
    [InlineData("sharing", "shareRedirectLink", "\"share.example.com/redirect?s=\"", "sharing.shareRedirectLink: must end in \"/redirect?score=\"")]
    [InlineData("sharing", "shareRedirectLink", "\"https://share.example.com/redirect?score=\"",
        "sharing.shareRedirectLink: must be a host and path without a scheme, as in \"share.example.com/redirect?score=\"")]
    [InlineData("sharing", "shareRedirectLink", "\"/redirect?score=\"",
        "sharing.shareRedirectLink: must be a host and path without a scheme, as in \"share.example.com/redirect?score=\"")]
    [InlineData("rating", "", "", "rating: is required")]
    [InlineData("rating", "askIfLikedBeforeRedirect", Remove, "rating.askIfLikedBeforeRedirect: is required")]
    [InlineData("rating", "askIfLikedBeforeRedirect", "1", "rating.askIfLikedBeforeRedirect: must be true or false")]
    [InlineData("rating", "androidAppStoreUrl", "\"market://details?id=x\"", "rating.androidAppStoreUrl: must start with https:// or http://")]
    [InlineData("rating", "iosAppStoreUrl", "\"file:///etc/passwd\"", "rating.iosAppStoreUrl: must start with https:// or http://")]
    [InlineData("rating", "email", "\"support\"", "rating.email: must be one plain e-mail address")]
    [InlineData("rating", "email", "\"a@b.example?cc=c@d.example\"", "rating.email: must be one plain e-mail address")]
    [InlineData("rating", "promptMinLaunches", "0", "rating.promptMinLaunches: must be at least 1")]
    [InlineData("rating", "promptMinDays", "-1", "rating.promptMinDays: must be 0 or more")]
    [InlineData("rating", "promptRemindDays", Remove, "rating.promptRemindDays: is required")]
    public void A_bad_or_missing_value_is_reported_by_its_path(string section, string name, string value, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(Edited(section, name, value)));

        Assert.Equal(message, error.Message);
    }
}
