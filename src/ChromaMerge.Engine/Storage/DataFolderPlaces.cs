namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Where the game keeps its data when nothing overrides it, and where earlier versions kept it. The place follows
/// each desktop's convention: <c>$XDG_DATA_HOME/chroma-merge</c> (else <c>~/.local/share/chroma-merge</c>) on Linux,
/// <c>%LOCALAPPDATA%\ChromaMerge</c> on Windows, <c>~/Library/Application Support/ChromaMerge</c> on macOS. Earlier
/// versions used the roaming application data folder + <c>ChromaMerge</c> (<c>~/.config/ChromaMerge</c> on Linux
/// and macOS).
/// </summary>
/// <param name="Current">The platform's place; null when this user has no home to put it in.</param>
/// <param name="Older">Where earlier versions kept the data, when that differs from <paramref name="Current"/>.</param>
public sealed record DataFolderPlaces(string? Current, string? Older)
{
    /// <summary>The folder's name on Linux, lower case with a dash as the desktop's other programs name theirs.</summary>
    public const string LinuxFolderName = "chroma-merge";

    /// <summary>This machine's places, from its environment.</summary>
    public static DataFolderPlaces OfThisMachine() => For(
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The places for a desktop of <paramref name="kind"/> with these folders (blank counts as unset).</summary>
    public static DataFolderPlaces For(DesktopKind kind, string? home, string? xdgDataHome, string? localApplicationData, string? applicationData)
    {
        var current = kind switch
        {
            DesktopKind.Windows => Under(localApplicationData, DataFolder.FolderName),
            DesktopKind.MacOS => Under(home, Path.Combine("Library", "Application Support", DataFolder.FolderName)),
            // Only an absolute XDG_DATA_HOME counts; a relative one is to be ignored.
            _ => IsAbsolute(xdgDataHome)
                ? Under(xdgDataHome, LinuxFolderName)
                : Under(home, Path.Combine(".local", "share", LinuxFolderName)),
        };
        // Earlier versions: the application data folder, or the local one where there was none.
        var older = Under(applicationData, DataFolder.FolderName) ?? Under(localApplicationData, DataFolder.FolderName);
        if (older is not null && current is not null && PathsEqual(older, current))
            older = null;
        return new DataFolderPlaces(current, older);
    }

    private static string? Under(string? root, string name) =>
        string.IsNullOrWhiteSpace(root) ? null : Path.GetFullPath(Path.Combine(root, name));

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
