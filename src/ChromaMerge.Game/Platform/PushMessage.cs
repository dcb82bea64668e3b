namespace ChromaMerge.Game.Platform;

/// <summary>One push message: who sent it, its id, and the notification it carries (either part may be empty).</summary>
public sealed record PushMessage(string From, string MessageId, string Title, string Body);
