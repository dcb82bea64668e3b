using System.Runtime.InteropServices;
using System.Text;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The launch's first texels (the generated art and the opening sizes of the glyph sheets, composed) kept in a file,
/// so a later launch reads them instead of drawing and rasterising them again. A file is used only when it was made
/// by this very build, at this art scale and with these sizes, from the same font files (path, length and time);
/// anything else in it (cut short, damaged, another build's, not a file, too large) is passed over with one line in
/// the log, and the launch composes its texels and writes the file anew. The file can always be made again, so it is
/// never flushed to disk: one cut short by a power cut fails its checksum.
/// </summary>
public sealed class TexelCache
{
    /// <summary>Far above the texels of the largest art scale; a file past it is not one of ours.</summary>
    public const int MaxFileBytes = 160 * 1024 * 1024;

    private const uint Magic = 0x5854_4D43;
    private const int FormatVersion = 1;
    private const int FixedBytes = 16;
    private const int MaxHeaderBytes = 4 * 1024 * 1024;
    private const int MaxSheets = 64;
    private const int MaxRegions = 4096;
    private const int MaxNameLength = 256;

    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    private readonly ILog _log;
    private readonly Lazy<string> _build;

    /// <param name="folder">Where the file lives; made when first written.</param>
    /// <param name="build">What identifies the build that draws the art (its version and its code's identity).</param>
    public TexelCache(string folder, string build, ILog log)
        : this(folder, new Lazy<string>(build), log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(build);
    }

    private TexelCache(string folder, Lazy<string> build, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = Path.GetFullPath(folder);
        _build = build;
        _log = log;
    }

    /// <summary>
    /// The cache of this build of version <paramref name="version"/> (see <see cref="BuildOf"/>), which is worked out on
    /// first use: on the launch's worker, not before the window opens.
    /// </summary>
    public static TexelCache ForVersion(string folder, string version, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(version);
        return new TexelCache(folder, new Lazy<string>(() => BuildOf(version)), log);
    }

    public string Folder { get; }

    /// <summary>
    /// What identifies the code that draws the art and lays out the texels: the game's version and the identities of
    /// the assemblies it is in (they change with every change to their code), so a rebuilt game never reads art of
    /// its earlier self.
    /// </summary>
    public static string BuildOf(string version) =>
        $"{version}+{typeof(TexelCache).Assembly.ManifestModule.ModuleVersionId:N}+{typeof(PixelRect).Assembly.ManifestModule.ModuleVersionId:N}";

    public string Build => _build.Value;

    /// <summary>
    /// The folder for caches on this desktop: <c>$XDG_CACHE_HOME/chroma-merge</c> (else <c>~/.cache/chroma-merge</c>) on
    /// Linux, <c>%LOCALAPPDATA%\ChromaMerge\Cache</c> on Windows, <c>~/Library/Caches/ChromaMerge</c> on macOS; null
    /// where the user has no home.
    /// </summary>
    public static string? DefaultFolder() => FolderFor(
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    public static string? FolderFor(DesktopKind kind, string? home, string? xdgCacheHome, string? localApplicationData) => kind switch
    {
        DesktopKind.Windows => Under(localApplicationData, Path.Combine(DataFolder.FolderName, "Cache")),
        DesktopKind.MacOS => Under(home, Path.Combine("Library", "Caches", DataFolder.FolderName)),
        // Only an absolute XDG_CACHE_HOME counts, as for the data folder.
        _ => !string.IsNullOrWhiteSpace(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome)
            ? Under(xdgCacheHome, DataFolderPlaces.LinuxFolderName)
            : Under(home, Path.Combine(".cache", DataFolderPlaces.LinuxFolderName)),
    };

    private static string? Under(string? root, string name) =>
        string.IsNullOrWhiteSpace(root) ? null : Path.GetFullPath(Path.Combine(root, name));

    /// <summary>
    /// The file for texels of <paramref name="artScale"/> made for <paramref name="key"/>: named after the key too, so
    /// builds that run side by side (a developer's checkouts, the tests of several) each keep their own instead of
    /// writing one file over and over.
    /// </summary>
    public string PathFor(int artScale, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Path.Combine(Folder, $"{FilePrefix}{artScale}x-{Checksum(Encoding.UTF8.GetBytes(key), Seed):x16}{FileSuffix}");
    }

    private const string FilePrefix = "texels-";
    private const string FileSuffix = ".bin";

    /// <summary>
    /// What a file must say it was made from: this build, the art scale, the sizes, whether the texture has room for
    /// later sizes, the characters and both font files as they are on disk now.
    /// </summary>
    public string KeyFor(int artScale, IReadOnlyList<int> pixelSizes, bool roomForLarger) =>
        string.Join('|', $"build={Build}", $"scale={artScale}", $"sizes={string.Join(',', pixelSizes)}", $"room={roomForLarger}",
            $"glyphs={GlyphSet.Codepoints.Count}:{Checksum(MemoryMarshal.AsBytes(((int[])GlyphSet.Codepoints).AsSpan()), Seed):x16}",
            $"regular={FontIdentity(SystemFonts.Regular)}", $"bold={FontIdentity(SystemFonts.Bold)}");

    private static string FontIdentity(IReadOnlyList<string> candidates)
    {
        if (SystemFonts.FirstExisting(candidates) is not { } path)
            return "none";
        var info = new FileInfo(path);
        return $"{path}:{info.Length}:{info.LastWriteTimeUtc.Ticks}";
    }

    /// <summary>The texels the file at <paramref name="artScale"/> holds for <paramref name="key"/>, or null (with a line in the log when one was there but refused).</summary>
    public SharedTexels? TryRead(int artScale, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var path = PathFor(artScale, key);
        try
        {
            if (Directory.Exists(path))
            {
                // Not ours to remove: it may hold somebody's files, and the write never replaces a folder.
                _log.Warning($"The launch cache '{path}' is a folder; the art is made at each launch until it is moved away.");
                return null;
            }

            if (!File.Exists(path))
                return null;
            using var stream = RegularFile.OpenRead(path);
            return SharedTexels.FromCache(Read(stream, key, artScale));
        }
        catch (StaleCacheException e)
        {
            // Another build's or other fonts' file: expected after an update, so not worth a warning.
            _log.Debug($"The launch cache '{path}' is not this build's ({e.Message}); it is made again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
            or FormatException or NotARegularFileException or OutOfMemoryException or OverflowException)
        {
            _log.Warning($"The launch cache '{path}' was refused ({e.Message}); the art is made again and the file replaced.");
        }

        return null;
    }

    /// <summary>Writes <paramref name="texels"/> as the file for <paramref name="artScale"/>, replacing the file there; false (logged) when it cannot.</summary>
    internal bool TryWrite(int artScale, string key, CachedTexels texels)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(texels);
        var path = PathFor(artScale, key);
        try
        {
            if (Directory.Exists(path))
                throw new IOException("a folder stands in its place");
            Directory.CreateDirectory(Folder);
            // A write cut short by a kill leaves its temp file; an hour on, no write owns it.
            AtomicFile.DeleteLeftovers(Folder, DateTime.UtcNow - LeftoverAge);
            var header = Header(key, texels);
            // A file the reader would refuse is not written: every launch would refuse it and write it again.
            if ((long)FixedBytes + header.Length + texels.Pixels.Length + sizeof(ulong) > MaxFileBytes || header.Length > MaxHeaderBytes)
                throw new IOException($"the texels would make a file over the {MaxFileBytes} bytes a launch reads");
            var start = new byte[FixedBytes];
            BitConverter.TryWriteBytes(start.AsSpan(0), Magic);
            BitConverter.TryWriteBytes(start.AsSpan(4), FormatVersion);
            BitConverter.TryWriteBytes(start.AsSpan(8), header.Length);
            BitConverter.TryWriteBytes(start.AsSpan(12), texels.Pixels.Length);
            var sum = Checksum(texels.Pixels.Span, Checksum(header, Checksum(start, Seed)));
            AtomicFile.WriteStreamed(path, stream =>
            {
                stream.Write(start);
                stream.Write(header);
                stream.Write(texels.Pixels.Span);
                Span<byte> tail = stackalloc byte[8];
                BitConverter.TryWriteBytes(tail, sum);
                stream.Write(tail);
            }, syncToDisk: false);
            DeleteOthers(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Debug($"The launch cache '{path}' could not be written ({e.Message}); the next launch makes the art again.");
            return false;
        }
    }

    // Files of other builds (an earlier version of the game, say) go once no launch has written them for a while; a
    // build that still runs writes its file again should it miss it.
    private void DeleteOthers(string kept)
    {
        var before = DateTime.UtcNow - LeftoverAge;
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, FilePrefix + "*" + FileSuffix))
            {
                if (string.Equals(file, kept, StringComparison.Ordinal) || File.GetLastWriteTimeUtc(file) >= before)
                    continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for a later launch.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its files.
        }
    }

    private static byte[] Header(string key, CachedTexels texels)
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(key);
            writer.Write(texels.Width);
            writer.Write(texels.Height);
            writer.Write(texels.RoomForLarger);
            var layout = texels.Layout;
            writer.Write(layout.Width);
            writer.Write(layout.Height);
            writer.Write(layout.Regions.Count);
            foreach (var region in layout.Regions)
            {
                writer.Write(region.Name);
                writer.Write(region.Rect.X);
                writer.Write(region.Rect.Y);
                writer.Write(region.Rect.Width);
                writer.Write(region.Rect.Height);
                writer.Write(region.Slice.Left);
                writer.Write(region.Slice.Bottom);
                writer.Write(region.Slice.Right);
                writer.Write(region.Slice.Top);
            }

            WriteSheets(writer, texels.Regular);
            WriteSheets(writer, texels.Bold);
        }

        return memory.ToArray();
    }

    private static void WriteSheets(BinaryWriter writer, IReadOnlyList<GlyphSheetData> sheets)
    {
        writer.Write(sheets.Count);
        foreach (var sheet in sheets)
        {
            writer.Write(sheet.BaseSize);
            writer.Write(sheet.Width);
            writer.Write(sheet.Height);
            writer.Write(sheet.Glyphs.Count);
            foreach (var g in sheet.Glyphs)
            {
                writer.Write(g.Codepoint);
                writer.Write(g.OffsetX);
                writer.Write(g.OffsetY);
                writer.Write(g.AdvanceX);
                writer.Write(g.X);
                writer.Write(g.Y);
                writer.Write(g.Width);
                writer.Write(g.Height);
            }
        }
    }

    // The file as written: the fixed part, the header (the key first), the pixels and a checksum of all before it.
    private static CachedTexels Read(FileStream stream, string key, int artScale)
    {
        var length = stream.Length;
        if (length > MaxFileBytes)
            throw new InvalidDataException($"it is larger than the {MaxFileBytes} bytes it may be");
        var start = new byte[FixedBytes];
        stream.ReadExactly(start);
        if (BitConverter.ToUInt32(start, 0) != Magic || BitConverter.ToInt32(start, 4) != FormatVersion)
            throw new InvalidDataException("it is not a launch cache of this format");
        var headerLength = BitConverter.ToInt32(start, 8);
        var pixelLength = BitConverter.ToInt32(start, 12);
        if (headerLength is < 1 or > MaxHeaderBytes || pixelLength < 4 || pixelLength % 4 != 0
            || length != (long)FixedBytes + headerLength + pixelLength + sizeof(ulong))
            throw new InvalidDataException("its length does not match what it says it holds");
        // Both blocks outside the managed heap: on it, blocks this large would cost the launch a full collection.
        using var header = new NativeBytes(headerLength);
        var pixels = new NativeBytes(pixelLength);
        try
        {
            stream.ReadExactly(header.GetSpan());
            stream.ReadExactly(pixels.GetSpan());
            Span<byte> tail = stackalloc byte[8];
            stream.ReadExactly(tail);
            // Checked before the key, so a damaged file is told from another build's whatever part of it is hit.
            if (BitConverter.ToUInt64(tail) != Checksum(pixels.GetSpan(), Checksum(header.GetSpan(), Checksum(start, Seed))))
                throw new InvalidDataException("its checksum does not match");
            return Parse(header, pixels, key, artScale) with { Owner = pixels };
        }
        catch
        {
            ((IDisposable)pixels).Dispose();
            throw;
        }
    }

    private static unsafe CachedTexels Parse(NativeBytes header, NativeBytes pixels, string key, int artScale)
    {
        using var pin = header.Pin();
        using var reader = new BinaryReader(new UnmanagedMemoryStream((byte*)pin.Pointer, header.Length), Encoding.UTF8);
        var pixelLength = pixels.Length;
        var made = reader.ReadString();
        if (made != key)
            throw new StaleCacheException(made.Split('|').FirstOrDefault(part => !key.Contains(part, StringComparison.Ordinal)) is { } part
                ? $"it was made with {Printable(part)}"
                : "it was made for another launch");

        var width = reader.ReadInt32();
        var height = reader.ReadInt32();
        var room = reader.ReadBoolean();
        if (width < 1 || height < 1 || width > PixelCanvas.MaxSide * 2 || height > PixelCanvas.MaxSide * 2 || (long)width * height * 4 != pixelLength)
            throw new InvalidDataException($"its texels' size {width}x{height} does not match its pixels");
        var layout = ReadLayout(reader, width, height, artScale);
        var regular = ReadSheets(reader, width, height);
        var bold = ReadSheets(reader, width, height);
        if (reader.BaseStream.Position != header.Length)
            throw new InvalidDataException("its header has bytes past its end");
        return new CachedTexels(layout, width, height, room, regular, bold, pixels.Memory);
    }

    private static AtlasLayout ReadLayout(BinaryReader reader, int width, int height, int artScale)
    {
        var atlasWidth = reader.ReadInt32();
        var atlasHeight = reader.ReadInt32();
        var count = reader.ReadInt32();
        if (atlasWidth < 1 || atlasHeight < 1 || atlasWidth > width || atlasHeight > height || count is < 1 or > MaxRegions)
            throw new InvalidDataException("its atlas does not fit its texels");
        var regions = new List<AtlasRegion>(count);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            if (name.Length is 0 or > MaxNameLength)
                throw new InvalidDataException("an atlas region has no usable name");
            var rect = new PixelRect(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            var slice = new SpriteBorder(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            if (rect.X < 0 || rect.Y < 0 || rect.Width < 1 || rect.Height < 1
                || !(slice.Left >= 0f && slice.Bottom >= 0f && slice.Right >= 0f && slice.Top >= 0f)
                || slice.Left + slice.Right > rect.Width || slice.Bottom + slice.Top > rect.Height)
                throw new InvalidDataException($"the atlas region '{Printable(name)}' is out of shape");
            regions.Add(new AtlasRegion(name, rect, slice));
        }

        // The layout refuses regions outside the atlas and names given twice.
        var layout = new AtlasLayout(atlasWidth, atlasHeight, regions);
        var expected = ArtSet.Names.Append(AtlasLayout.WhiteRegionName);
        if (regions.Count != ArtSet.Names.Count + 1 || !expected.All(layout.Contains))
            throw new InvalidDataException($"its atlas does not hold the art of scale {artScale}");
        return layout;
    }

    private static List<GlyphSheetData> ReadSheets(BinaryReader reader, int width, int height)
    {
        var count = reader.ReadInt32();
        if (count is < 0 or > MaxSheets)
            throw new InvalidDataException("it holds no usable number of glyph sheets");
        var sheets = new List<GlyphSheetData>(count);
        var codepoints = GlyphSet.Codepoints;
        for (var s = 0; s < count; s++)
        {
            var baseSize = reader.ReadInt32();
            var sheetWidth = reader.ReadInt32();
            var sheetHeight = reader.ReadInt32();
            var glyphCount = reader.ReadInt32();
            if (baseSize is < 1 or > RaylibTextPainter.MaxPixelSize || sheetWidth < 1 || sheetHeight < 1 || sheetWidth > width || sheetHeight > height
                || glyphCount != codepoints.Count)
                throw new InvalidDataException("a glyph sheet is out of shape");
            var glyphs = new GlyphMetrics[glyphCount];
            for (var i = 0; i < glyphCount; i++)
            {
                var g = new GlyphMetrics(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                    reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                // Every rectangle within its sheet, every offset and advance within reach of the glyph's size.
                var reach = 4 * baseSize + 16;
                if (g.Codepoint != codepoints[i] || !(g.X >= 0f && g.Y >= 0f && g.Width >= 0f && g.Height >= 0f)
                    || !(g.X + g.Width <= sheetWidth && g.Y + g.Height <= sheetHeight)
                    || Math.Abs(g.OffsetX) > reach || Math.Abs(g.OffsetY) > reach || g.AdvanceX < 0 || g.AdvanceX > reach)
                    throw new InvalidDataException($"a glyph of the {baseSize} px sheet is out of shape");
                glyphs[i] = g;
            }

            sheets.Add(new GlyphSheetData(baseSize, sheetWidth, sheetHeight, glyphs));
        }

        return sheets;
    }

    private static string Printable(string text)
    {
        var cut = text.Length > 80 ? text[..80] : text;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }

    internal const ulong Seed = 0x9E37_79B9_7F4A_7C15;

    // A fast 64-bit checksum (not a secure one): it finds a file cut short, torn or changed by accident, which is all a
    // cache needs; what a file may hold is bounded by the checks above whatever its checksum says.
    internal static ulong Checksum(ReadOnlySpan<byte> bytes, ulong seed)
    {
        const ulong Prime = 0x0000_0100_0000_01B3;
        ulong a = seed, b = seed ^ 0xC2B2_AE3D_27D4_EB4F, c = seed ^ 0x1656_67B1_9E37_79F9, d = seed ^ 0x27D4_EB2F_1656_67C5;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        var i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = ulong.RotateLeft((a ^ words[i]) * Prime, 29);
            b = ulong.RotateLeft((b ^ words[i + 1]) * Prime, 29);
            c = ulong.RotateLeft((c ^ words[i + 2]) * Prime, 29);
            d = ulong.RotateLeft((d ^ words[i + 3]) * Prime, 29);
        }

        for (; i < words.Length; i++)
            a = ulong.RotateLeft((a ^ words[i]) * Prime, 29);
        foreach (var last in bytes[(words.Length * 8)..])
            b = ulong.RotateLeft((b ^ last) * Prime, 29);
        var h = a ^ ulong.RotateLeft(b, 17) ^ ulong.RotateLeft(c, 31) ^ ulong.RotateLeft(d, 47) ^ (ulong)bytes.Length;
        h ^= h >> 33;
        h *= 0xFF51_AFD7_ED55_8CCD;
        h ^= h >> 33;
        return h;
    }

    private sealed class StaleCacheException(string message) : Exception(message);
}
