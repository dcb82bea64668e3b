/*
 * Locates the built packages for the tests. The checkout's root is searched for once and kept, and
 * the other paths hang off it. Each package property reads the version afresh, builds the exact
 * file name from it and checks that the file exists, so a missing build fails with the command to
 * run.
 */
using System.Xml.Linq;

namespace ChromaMerge.Packaging.Tests;

/// <summary>The checkout's artifacts/ folder and the version the packages were built with.</summary>
internal static class Artifacts
{
    public const string AppId = "com.chromamerge.game";

    private static readonly Lazy<string> Root = new(FindRoot);

    public static string Folder => Path.Combine(Root.Value, "artifacts");

    /// <summary>The version in Directory.Build.props, the one place it is written.</summary>
    public static string Version =>
        XDocument.Load(Path.Combine(Root.Value, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    public static string TarGz => Existing($"chroma-merge-{Version}-linux-x64.tar.gz");

    public static string Deb => Existing($"chroma-merge_{Version}_amd64.deb");

    public static string WindowsZip => Existing($"ChromaMerge-{Version}-win-x64.zip");

    public static string MacZip => Existing($"ChromaMerge-{Version}-osx-arm64.zip");

    private static string Existing(string name)
    {
        var path = Path.Combine(Folder, name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"No {name} in {Folder}: run `bash packaging/build.sh` first.", path);
    }

    private static string FindRoot()
    {
        // Climbs from the test binaries to the nearest folder that holds the solution file; a
        // drive's root has no parent, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "ChromaMerge.slnx")))
                return d.FullName;
        }

        throw new InvalidOperationException($"No ChromaMerge.slnx above '{AppContext.BaseDirectory}'.");
    }
}
