/*
 * Checks the built Linux packages by opening them and, for the tar.gz, by running and installing
 * what it holds. The tar is mostly read in memory through TarEntries, while the .deb goes through
 * dpkg-deb, which must be on the path. TarFiles and DebFiles both key files by their path below
 * share, which lets one theory check either package. Unpacking happens in uniquely named temp
 * folders that are deleted in a finally block.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace ChromaMerge.Packaging.Tests;

/// <summary>The Linux tar.gz and .deb: the program, its launcher, the desktop entry, the icons and the metainfo.</summary>
public sealed class LinuxPackageTests
{
    private static string TarRoot => $"chroma-merge-{Artifacts.Version}-linux-x64/";

    /// <summary>
    /// Reads the whole archive into memory, keyed by path. Entries without a data stream, such as
    /// directories and links, get an empty array; if a path occurs twice, the later entry wins, as
    /// it would when unpacking.
    /// </summary>
    private static Dictionary<string, (TarEntryType Type, UnixFileMode Mode, byte[] Data, string Link)> TarEntries()
    {
        using var file = File.OpenRead(Artifacts.TarGz);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var entries = new Dictionary<string, (TarEntryType, UnixFileMode, byte[], string)>();
        while (tar.GetNextEntry() is { } entry)
        {
            var data = new MemoryStream();
            entry.DataStream?.CopyTo(data);
            // A name may be stored as ./folder/file or folder/file; trimming the leading dots and
            // slashes gives both the same key, one that can start with TarRoot.
            entries[entry.Name.TrimStart('.', '/')] = (entry.EntryType, entry.Mode, data.ToArray(), entry.LinkName);
        }

        return entries;
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output. A non-zero exit code fails the
    /// calling test and shows the error text, so callers check only the output.
    /// </summary>
    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} exited {process.ExitCode}: {error}");
        return output;
    }

    /// <summary>
    /// The execute bits of owner, group and others. Masking a mode with this and comparing for
    /// equality demands all three: 755 leaves 111 and passes, 744 leaves 100 and fails.
    /// </summary>
    private const UnixFileMode Executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [Fact]
    public void The_tar_holds_an_executable_launcher_and_the_x64_program_it_starts()
    {
        var entries = TarEntries();

        var launcher = entries[TarRoot + "chroma-merge"];
        Assert.Equal(Executable, launcher.Mode & Executable);
        Assert.Contains("lib/ChromaMerge", System.Text.Encoding.UTF8.GetString(launcher.Data), StringComparison.Ordinal);
        Assert.Equal(Executable, entries[TarRoot + "install.sh"].Mode & Executable);
        var program = entries[TarRoot + "lib/ChromaMerge"];
        Assert.Equal(Executable, program.Mode & Executable);
        Assert.True(BinaryKinds.IsElfX64(program.Data), "lib/ChromaMerge is not an x86-64 program");
        Assert.True(BinaryKinds.IsElfX64(entries[TarRoot + "lib/libraylib.so"].Data));
        Assert.True(entries.ContainsKey(TarRoot + "lib/ChromaMerge.r2r.dll"), "no composite ahead-of-time image");
        Assert.True(entries.ContainsKey(TarRoot + "lib/content/scene.json"));
    }

    [Fact]
    public void The_unpacked_tar_runs_from_its_launcher_and_its_installer_puts_it_in_the_menu_and_takes_it_out()
    {
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-tar-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            Run("tar", "-xzf", Artifacts.TarGz, "-C", folder);
            var unpacked = Path.Combine(folder, TarRoot.TrimEnd('/'));
            // Started through a link elsewhere, as a player's ~/bin link would start it.
            var link = Path.Combine(folder, "cm");
            File.CreateSymbolicLink(link, Path.Combine(unpacked, "chroma-merge"));
            // The link's own folder has no lib/, so the launcher has to follow the link to its
            // real place to find the program.
            Assert.Equal($"Chroma Merge {Artifacts.Version}", Run(link, "--version").Trim());

            var share = Path.Combine(folder, "share");
            var entry = Path.Combine(share, "applications", $"{Artifacts.AppId}.desktop");
            // XDG_DATA_HOME sends the installed files into the temp folder, not into the data
            // folder of whoever runs the tests.
            Run("env", $"XDG_DATA_HOME={share}", Path.Combine(unpacked, "install.sh"));
            // The installed entry points at the unpacked launcher by absolute path, where the
            // packaged entry has a bare command; the quotes keep a path with spaces in one piece.
            Assert.Equal($"\"{unpacked}/chroma-merge\"", DesktopEntry(File.ReadAllText(entry))["Exec"]);
            foreach (var side in new[] { 48, 128, 256, 512 })
                Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{side}x{side}", "apps", $"{Artifacts.AppId}.png")));

            Run("env", $"XDG_DATA_HOME={share}", Path.Combine(unpacked, "install.sh"), "--remove");
            // Only files are counted, so emptied folders may stay behind, but share itself must
            // still exist or the enumeration throws.
            Assert.Empty(Directory.EnumerateFiles(share, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The tar's share/ and the .deb's /usr/share hold the same desktop files.
    [Theory]
    [InlineData("tar")]
    [InlineData("deb")]
    public void The_desktop_entry_icons_and_metainfo_are_where_the_desktop_looks(string package)
    {
        var files = package == "tar" ? TarFiles("share/") : DebFiles("usr/share/");

        var entry = DesktopEntry(System.Text.Encoding.UTF8.GetString(files[$"applications/{Artifacts.AppId}.desktop"]));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Chroma Merge", entry["Name"]);
        Assert.Equal("chroma-merge", entry["Exec"]);
        Assert.Equal(Artifacts.AppId, entry["Icon"]);
        // The window's class: docks group the running game under this entry.
        Assert.Equal(Artifacts.AppId, entry["StartupWMClass"]);
        Assert.Contains("Game;", entry["Categories"], StringComparison.Ordinal);

        foreach (var side in new[] { 48, 128, 256, 512 })
        {
            var icon = PngImage.Decode(files[$"icons/hicolor/{side}x{side}/apps/{Artifacts.AppId}.png"]);
            Assert.Equal((side, side), (icon.Width, icon.Height));
            // Drawn, not blank: transparent corners around opaque blocks.
            Assert.Equal(0, icon[0, 0].A);
            Assert.Equal(255, icon[side / 4, side / 4].A);
        }

        var metainfo = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[$"metainfo/{Artifacts.AppId}.metainfo.xml"])).Root!;
        Assert.Equal("desktop-application", metainfo.Attribute("type")?.Value);
        Assert.Equal(Artifacts.AppId, metainfo.Element("id")?.Value);
        Assert.Equal($"{Artifacts.AppId}.desktop", metainfo.Element("launchable")?.Value);
        Assert.Equal(Artifacts.Version, metainfo.Element("releases")?.Element("release")?.Attribute("version")?.Value);
    }

    [Fact]
    public void The_deb_installs_under_opt_with_a_command_on_the_path_and_names_its_libraries()
    {
        var control = Run("dpkg-deb", "-f", Artifacts.Deb);
        // Each field is cut at its first colon, so a value may hold colons itself. Lines that
        // start with a space continue the field above and are dropped.
        var fields = control.Split('\n').Where(l => l.Contains(':') && !l.StartsWith(' ')).ToDictionary(l => l[..l.IndexOf(':')], l => l[(l.IndexOf(':') + 1)..].Trim());
        Assert.Equal("chroma-merge", fields["Package"]);
        Assert.Equal(Artifacts.Version, fields["Version"]);
        Assert.Equal("amd64", fields["Architecture"]);
        foreach (var library in new[] { "libgl1", "libx11-6", "libxrandr2", "libxi6", "libxcursor1", "libxinerama1", "libasound2", "libstdc++6", "fonts-dejavu-core" })
            Assert.Contains(library, fields["Depends"], StringComparison.Ordinal);

        var list = Run("dpkg-deb", "-c", Artifacts.Deb);
        // The line break pins the end of the path: without it, ChromaMerge.dll would satisfy the
        // search for ChromaMerge.
        Assert.Contains("./opt/chroma-merge/ChromaMerge\n", list, StringComparison.Ordinal);
        Assert.Contains("./opt/chroma-merge/libraylib.so\n", list, StringComparison.Ordinal);
        Assert.Contains("./opt/chroma-merge/content/scene.json\n", list, StringComparison.Ordinal);
        Assert.Contains("./usr/bin/chroma-merge -> /opt/chroma-merge/ChromaMerge\n", list, StringComparison.Ordinal);
        // Every line must show root as owner and group, except those of directories, which start
        // with d, and the empty string after the last line break.
        Assert.DoesNotContain(list.Split('\n'), l => l.Length > 0 && !l.StartsWith("d", StringComparison.Ordinal) && !l.Contains(" root/root ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps regular files alone and cuts the prefix from their keys: with share/, the entry
    /// share/applications/x below TarRoot becomes applications/x. The argument must end in a slash,
    /// or the keys would start with one.
    /// </summary>
    private static Dictionary<string, byte[]> TarFiles(string under) =>
        TarEntries().Where(e => e.Key.StartsWith(TarRoot + under, StringComparison.Ordinal) && e.Value.Type is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
            .ToDictionary(e => e.Key[(TarRoot + under).Length..], e => e.Value.Data);

    private static Dictionary<string, byte[]> DebFiles(string under)
    {
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-deb-" + Guid.NewGuid().ToString("N"));
        try
        {
            Run("dpkg-deb", "-x", Artifacts.Deb, folder);
            var root = Path.Combine(folder, under);
            // ToDictionary reads every file before the method returns, so the finally block can
            // delete the folder; a lazy sequence would find the files gone.
            return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Parses a desktop file of a single group: its header first, then key=value lines, with blank
    /// lines and # comments skipped. The first = splits, so a value may contain more of them. A
    /// line without one, or a repeated key, throws and fails the test.
    /// </summary>
    private static Dictionary<string, string> DesktopEntry(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines.Skip(1).Where(l => !l.StartsWith('#')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }
}
