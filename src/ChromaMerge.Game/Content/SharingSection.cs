namespace ChromaMerge.Game.Content;

/// <summary>The share action's setting.</summary>
/// <param name="ShareRedirectLink">
/// The share-redirect endpoint's host and path without a scheme, ending in <see cref="RedirectPath"/>; the score follows it.
/// </param>
public sealed record SharingSection(string ShareRedirectLink)
{
    public const string RedirectPath = "/redirect?score=";
}
