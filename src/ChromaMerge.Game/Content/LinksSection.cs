namespace ChromaMerge.Game.Content;

/// <summary>Where the settings' links lead; settings of the deployment.</summary>
/// <param name="ContactEmail">The address the contact button writes to.</param>
/// <param name="CommunityPageUrl">The game's community page (https).</param>
/// <param name="WebsiteUrl">The game's web page (https).</param>
public sealed record LinksSection(string ContactEmail, string CommunityPageUrl, string WebsiteUrl);
