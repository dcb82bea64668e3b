using System.Security;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Moves a file the game refuses out of the way under a name of its own beside it (<c>x.refused.json</c>,
/// <c>x.refused-2.json</c>, …), so the next write cannot replace what it held. An earlier refused copy is
/// never overwritten.
/// </summary>
public static class SetAsideFile
{
    /// <summary>Refused copies kept beside one file; the one after the last is never overwritten.</summary>
    public const int MaxCopies = 100;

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
    /// Renames <paramref name="path"/> to the first free refused-copy name, byte for byte and whatever kind of
    /// entry it is; returns the new name, or null when it could not be moved (it then stays as it is).
    /// </summary>
    public static string? Move(string path)
    {
        if (FreeName(path) is not { } aside)
            return null;
        try
        {
            File.Move(path, aside, overwrite: false);
            DirectorySync.TrySync(Path.GetDirectoryName(Path.GetFullPath(aside)) ?? ".");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            return null;
        }
    }
}
