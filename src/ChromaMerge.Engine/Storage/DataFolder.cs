namespace ChromaMerge.Engine.Storage;

/// <summary>
/// The per-user folder that holds the preference store and the save file. It exists once constructed.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "CHROMAMERGE_DATA_DIR";
    public const string FolderName = "ChromaMerge";

    /// <summary>Uses <paramref name="path"/> as the data folder, creating it if needed.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder '{Path}': {ex.Message}", ex);
        }
    }

    public string Path { get; }

    /// <summary>
    /// Picks the folder: <paramref name="explicitPath"/> (from the command line) first, then
    /// <see cref="EnvironmentVariable"/>, then the platform's application data folder + <see cref="FolderName"/>.
    /// </summary>
    public static DataFolder Resolve(string? explicitPath = null) =>
        new(ResolvePath(
            explicitPath,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)));

    internal static string ResolvePath(
        string? explicitPath, string? environmentValue, string? applicationData, string? localApplicationData)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return System.IO.Path.GetFullPath(explicitPath);
        if (!string.IsNullOrWhiteSpace(environmentValue))
            return System.IO.Path.GetFullPath(environmentValue);
        var root = !string.IsNullOrWhiteSpace(applicationData) ? applicationData
            : !string.IsNullOrWhiteSpace(localApplicationData) ? localApplicationData
            : throw new InvalidOperationException(
                $"This user has no application data folder; set {EnvironmentVariable} or pass a data folder.");
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(root, FolderName));
    }

    /// <summary>The full path of a file directly inside the folder.</summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is not a plain file name.</exception>
    public string Combine(string fileName)
    {
        if (!IsPlainFileName(fileName))
            throw new ArgumentException($"'{fileName}' is not a plain file name inside the data folder.", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    private static bool IsPlainFileName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && fileName is not "." and not ".."
        // Both separators on every platform, so a name that is safe here is safe everywhere.
        && fileName.IndexOfAny(['/', '\\']) < 0
        && fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0
        && !System.IO.Path.IsPathRooted(fileName);
}
