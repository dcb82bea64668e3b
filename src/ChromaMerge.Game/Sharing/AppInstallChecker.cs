namespace ChromaMerge.Game.Sharing;

/// <summary>Whether another app is installed, for sharing through it.</summary>
public static class AppInstallChecker
{
    /// <summary>
    /// False on the desktop: no phone app can be installed beside the game here, and a desktop cannot be asked
    /// by package name or URL scheme without starting programs on a guess.
    /// </summary>
    public static bool AppInstalled(string androidPackageName, string iOSUrlScheme)
    {
        ArgumentNullException.ThrowIfNull(androidPackageName);
        ArgumentNullException.ThrowIfNull(iOSUrlScheme);
        return false;
    }
}
