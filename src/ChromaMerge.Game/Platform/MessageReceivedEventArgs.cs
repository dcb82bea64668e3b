/*
 * Carries one push message, fixed at construction, to an event's handlers.
 */
namespace ChromaMerge.Game.Platform;

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
