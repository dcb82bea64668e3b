namespace ChromaMerge.Game.Content;

/// <summary>The rating prompts' settings: the rate manager's, and the rule of the start-up prompt.</summary>
/// <param name="AskIfLikedBeforeRedirect">Ask whether the player likes the game before opening the store page.</param>
/// <param name="AndroidAppStoreUrl">The game's store page; opened on every platform.</param>
/// <param name="IosAppStoreUrl">Held for a phone build; not read.</param>
/// <param name="Email">The support address of the contact-us dialog.</param>
/// <param name="PromptMinLaunches">Launches before the start-up prompt may show.</param>
/// <param name="PromptMinDays">Days since the first launch before the start-up prompt may show.</param>
/// <param name="PromptRemindDays">Days the start-up prompt waits after "Later" before it may show again.</param>
public sealed record RatingSection(
    bool AskIfLikedBeforeRedirect,
    string AndroidAppStoreUrl,
    string IosAppStoreUrl,
    string Email,
    int PromptMinLaunches,
    float PromptMinDays,
    float PromptRemindDays);
