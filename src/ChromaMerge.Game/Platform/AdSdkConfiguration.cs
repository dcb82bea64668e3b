namespace ChromaMerge.Game.Platform;

/// <summary>What the SDK reports when it is ready.</summary>
public sealed record AdSdkConfiguration(ConsentDialogState ConsentDialogState, bool HasUserConsent);
