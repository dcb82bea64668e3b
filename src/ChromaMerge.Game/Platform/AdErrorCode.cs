/*
 * Holds integer codes as compile-time constants, negative except NoFill, so callers can compare or
 * switch on a plain int.
 */
namespace ChromaMerge.Game.Platform;

/// <summary>Error codes of the SDK's failure events.</summary>
public static class AdErrorCode
{
    public const int Unspecified = -1;
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int NotReady = -24;
    public const int AlreadyShowing = -23;
    public const int SdkNotInitialized = -5601;
    public const int Internal = -5200;
}
