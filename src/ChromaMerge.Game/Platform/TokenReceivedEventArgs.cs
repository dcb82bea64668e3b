namespace ChromaMerge.Game.Platform;

/// <summary>The device's registration token; a secret of the install, never to be logged.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}
