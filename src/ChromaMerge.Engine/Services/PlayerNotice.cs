namespace ChromaMerge.Engine.Services;

/// <summary>One message for the player: a short title and a line or two of explanation.</summary>
public readonly record struct PlayerNotice(string Kind, string Title, string Message);
