namespace ChromaMerge.Engine.Core;

/// <summary>
/// A component that answers text messages sent by name to its object (the way platform plug-ins call back
/// into the game). Typed, so no reflection runs when a message arrives.
/// </summary>
public interface IMessageReceiver
{
    /// <summary>Handles <paramref name="method"/>; returns false when this component has no such method.</summary>
    bool OnMessage(string method, string argument);
}
