using System.Security;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Moves a file the game refuses out of the way under a name of its own beside it (<c>x.refused.json</c>,
/// <c>x.refused-2.json</c>, …), so the next write cannot replace what it held. The first refused copies are never
/// overwritten; once all the names are taken, the last one holds the newest refused file, so the latest damage is
/// always there to look at.
/// </summary>
public static class SetAsideFile
{
    /// <summary>Refused copies kept beside one file: the first ones for good, the last for the newest.</summary>
    public const int MaxCopies = 100;

    /// <summary>The name of the last copy, replaced by each newer refused file once all the others are taken.</summary>
    public static string NewestName(string path) => Beside(path, $"refused-{MaxCopies}");

    /// <summary>The first free refused-copy name, or the newest copy's name once every name is taken.</summary>
    public static string NameFor(string path) => FreeName(path) ?? NewestName(path);

    /// <summary><c>prefs.json</c> with a tag: <c>prefs.backup.json</c>, <c>prefs.refused.json</c>.</summary>
    public static string Beside(string path, string tag) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{tag}{Path.GetExtension(path)}");

    /// <summary>The first refused-copy name beside <paramref name="path"/> that nothing holds yet; null when all are taken.</summary>
    public static string? FreeName(string path)
    {
        for (var i = 1; i <= MaxCopies; i++)
        {
            var name = Beside(path, i == 1 ? "refused" : $"refused-{i}");
            if (!File.Exists(name) && !Directory.Exists(name))
                return name;
        }

        return null;
    }

    /// <summary>
    /// Renames <paramref name="path"/> to <see cref="NameFor"/>, byte for byte and whatever kind of entry it is;
    /// returns the new name, or null when it could not be moved (it then stays as it is).
    /// </summary>
    public static string? Move(string path)
    {
        var aside = FreeName(path);
        var replacing = aside is null;
        aside ??= NewestName(path);
        try
        {
            File.Move(path, aside, overwrite: replacing);
            DirectorySync.TrySync(Path.GetDirectoryName(Path.GetFullPath(aside)) ?? ".");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            return null;
        }
    }
}
