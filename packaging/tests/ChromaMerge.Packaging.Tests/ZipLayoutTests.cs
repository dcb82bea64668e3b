/*
 * Checks the Windows and macOS zips purely by reading them. The theory looks for named files and a
 * single top folder. The other tests pull entries out with Bytes and examine them in memory:
 * program headers through BinaryKinds, icon containers by walking their tables, and the bundle's
 * property list through Plist. In the bundle test that list is read first, since the executable
 * and the icon are then looked up by the names it gives.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using System.Xml.Linq;

namespace ChromaMerge.Packaging.Tests;

/// <summary>
/// The Windows and macOS zips, which this machine cannot run: each holds a whole self-contained program for its
/// platform, laid out as that desktop expects, with the game's content and icon.
/// </summary>
public sealed class ZipLayoutTests
{
    private const string WindowsFolder = "Chroma Merge/";
    private const string Bundle = "Chroma Merge.app/Contents/";

    /// <summary>
    /// Keys are the full paths inside the zip, matched case-sensitively; two entries of the same
    /// name make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, ZipArchiveEntry> Entries(ZipArchive zip) => zip.Entries.ToDictionary(e => e.FullName);

    private static byte[] Bytes(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    // Every file of the program folder, which the runtime and the game look for beside the executable.
    [Theory]
    [InlineData("win-x64", "ChromaMerge.exe")]
    [InlineData("win-x64", "ChromaMerge.dll")]
    [InlineData("win-x64", "ChromaMerge.r2r.dll")]
    [InlineData("win-x64", "coreclr.dll")]
    [InlineData("win-x64", "raylib.dll")]
    [InlineData("win-x64", "Raylib-cs.dll")]
    [InlineData("win-x64", "content/scene.json")]
    [InlineData("win-x64", "chroma-merge.ico")]
    [InlineData("osx-arm64", "MacOS/ChromaMerge")]
    [InlineData("osx-arm64", "MacOS/ChromaMerge.dll")]
    [InlineData("osx-arm64", "MacOS/ChromaMerge.r2r.dll")]
    [InlineData("osx-arm64", "MacOS/libcoreclr.dylib")]
    [InlineData("osx-arm64", "MacOS/libraylib.dylib")]
    [InlineData("osx-arm64", "MacOS/Raylib-cs.dll")]
    [InlineData("osx-arm64", "MacOS/content/scene.json")]
    [InlineData("osx-arm64", "Info.plist")]
    [InlineData("osx-arm64", "Resources/chroma-merge.icns")]
    public void Each_zip_holds_the_whole_program_in_its_desktops_layout(string target, string file)
    {
        using var zip = ZipFile.OpenRead(target == "win-x64" ? Artifacts.WindowsZip : Artifacts.MacZip);
        var name = (target == "win-x64" ? WindowsFolder : Bundle) + file;

        Assert.True(Entries(zip).ContainsKey(name), $"{name} is not in the zip; it holds:\n{string.Join('\n', zip.Entries.Take(40).Select(e => e.FullName))}");
        // Nothing may lie outside the one top folder. For macOS the prefix stops at the .app
        // level, above Contents/, so an entry for the bundle folder itself passes too.
        Assert.All(zip.Entries, e => Assert.StartsWith(target == "win-x64" ? WindowsFolder : "Chroma Merge.app/", e.FullName));
    }

    [Fact]
    public void The_windows_program_is_a_windowed_x64_executable_with_x64_native_libraries()
    {
        using var zip = ZipFile.OpenRead(Artifacts.WindowsZip);
        var entries = Entries(zip);

        // Subsystem 2: started from the desktop, no console opens beside the game.
        Assert.Equal(((ushort)0x8664, (ushort)2), BinaryKinds.Pe(Bytes(entries[WindowsFolder + "ChromaMerge.exe"])));
        // Pe gives null for anything that is not a PE file, and null differs from 0x8664, so a
        // wrong format fails here too.
        Assert.Equal((ushort)0x8664, BinaryKinds.Pe(Bytes(entries[WindowsFolder + "raylib.dll"]))?.Machine);
        Assert.Equal((ushort)0x8664, BinaryKinds.Pe(Bytes(entries[WindowsFolder + "coreclr.dll"]))?.Machine);
        // Parsing throws on malformed JSON, and that is the whole check; the content is not looked
        // at.
        JsonDocument.Parse(Bytes(entries[WindowsFolder + "content/scene.json"])).Dispose();
    }

    [Fact]
    public void The_windows_icon_holds_the_usual_sizes_as_pictures()
    {
        using var zip = ZipFile.OpenRead(Artifacts.WindowsZip);
        var ico = Bytes(Entries(zip)[WindowsFolder + "chroma-merge.ico"]);

        // The 6-byte header: a reserved 0, type 1 for icons, then the number of pictures.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sides = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entry i starts at 6 + 16 * i, so with four pictures the table fills bytes 6 to 69
            // and picture data can start at 70.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The side is stored in one byte, which cannot hold 256, so 0 stands for it.
            var side = entry[0] == 0 ? 256 : entry[0];
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var picture = PngImage.Decode(ico.AsSpan(offset, size).ToArray());
            Assert.Equal((side, side), (picture.Width, picture.Height));
            sides.Add(side);
        }

        Assert.Equal([16, 32, 48, 256], sides);
    }

    [Fact]
    public void The_mac_bundle_names_its_arm64_executable_identifier_version_and_icon()
    {
        using var zip = ZipFile.OpenRead(Artifacts.MacZip);
        var entries = Entries(zip);
        var plist = Plist(Bytes(entries[Bundle + "Info.plist"]));

        Assert.Equal(Artifacts.AppId, plist["CFBundleIdentifier"]);
        Assert.Equal("Chroma Merge", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(Artifacts.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(Artifacts.Version, plist["CFBundleVersion"]);

        // The name comes from the property list, so a CFBundleExecutable that matches no file in
        // MacOS/ already fails on this lookup.
        var executable = entries[Bundle + "MacOS/" + plist["CFBundleExecutable"]];
        Assert.True(BinaryKinds.IsMachOArm64(Bytes(executable)), "the bundle's executable is not an arm64 Mach-O program");
        // Unix permissions ride in the high half of the external attributes: the program must stay executable.
        Assert.True(((executable.ExternalAttributes >> 16) & 0b001_001_001) != 0, $"{executable.FullName} is not executable in the zip");
        foreach (var native in new[] { plist["CFBundleExecutable"], "libraylib.dylib", "libcoreclr.dylib" })
            Assert.True(BinaryKinds.HasCodeSignature(Bytes(entries[Bundle + "MacOS/" + native])), $"{native} is not a signed arm64 Mach-O file");

        // CFBundleIconFile has to be written without its extension, as .icns is added here.
        var icns = Bytes(entries[Bundle + "Resources/" + plist["CFBundleIconFile"] + ".icns"]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var pictures = new Dictionary<string, int>();
        // Each block is a 4-byte type, a 4-byte big-endian length and the PNG. The length counts
        // those first 8 bytes too, so a 100-byte PNG in the block at 8 is stored with length 108,
        // and the next block starts at 116.
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            pictures[type] = PngImage.Decode(icns.AsSpan(at + 8, length - 8).ToArray()).Width;
            at += length;
        }

        Assert.Equal(new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 }, pictures);
    }

    /// <summary>The string and boolean values of a property list's top dictionary.</summary>
    private static Dictionary<string, string> Plist(byte[] xml)
    {
        // Keys and values alternate as siblings, so the element at i names the one at i + 1. A
        // boolean is an empty element whose name is its value, so the name is taken there instead
        // of the text.
        var dict = XDocument.Parse(System.Text.Encoding.UTF8.GetString(xml)).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return values;
    }
}
