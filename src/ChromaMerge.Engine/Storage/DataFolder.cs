using ChromaMerge.Engine.Services;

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
    /// <see cref="EnvironmentVariable"/>, then the platform's place (<see cref="DataFolderPlaces"/>). Into that place
    /// the folder of an earlier version is moved first, whole; where it cannot move, the game uses it where it is.
    /// </summary>
    /// <param name="log">Where the move says what it did; null says nothing.</param>
    public static DataFolder Resolve(string? explicitPath = null, ILog? log = null)
    {
        var environmentValue = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var places = string.IsNullOrWhiteSpace(explicitPath) && string.IsNullOrWhiteSpace(environmentValue)
            ? DataFolderPlaces.OfThisMachine()
            : new DataFolderPlaces(null, null);
        var path = ResolvePath(explicitPath, environmentValue, places);
        if (places.Older is { } older && places.Current is { } current && path == current)
            path = DataFolderMove.Run(older, current, log ?? NoLog.Instance);
        return new(path);
    }

    internal static string ResolvePath(string? explicitPath, string? environmentValue, DataFolderPlaces places)
    {
        ArgumentNullException.ThrowIfNull(places);
        if (!string.IsNullOrWhiteSpace(explicitPath))
            return System.IO.Path.GetFullPath(explicitPath);
        if (!string.IsNullOrWhiteSpace(environmentValue))
            return System.IO.Path.GetFullPath(environmentValue);
        return places.Current ?? places.Older ?? throw new InvalidOperationException(
            $"This user has no home or application data folder; set {EnvironmentVariable} or pass a data folder.");
    }

    private sealed class NoLog : ILog
    {
        public static readonly NoLog Instance = new();

        public void Write(LogLevel level, string message)
        {
        }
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
