/*
 * Turns PNG bytes into a flat RGBA array and back. Decode walks the chunks, keeps the header
 * fields and joins the compressed data, and at IEND hands them to Build, which inflates the rows,
 * has Unfilter restore each from the one above, and widens RGB to RGBA. Save goes the other way
 * with unfiltered rows in a single IDAT chunk. Both ways in, FromRgba and Build, ensure that the
 * array holds exactly width * height * 4 bytes, which the indexer and Save rely on.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Just enough of PNG to read the game's screenshots: 8-bit RGB or RGBA, not interlaced, any row filters.
/// Pixels come out as RGBA rows, top first. Writes 8-bit RGBA (for pictures the helper reads off a window).
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// This is the picture's own array, not a copy, so writing to it changes the picture.
    /// </summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The cast to uint turns a negative coordinate into a huge one, so a single comparison
            // covers both ends of the range.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture.");
            // In a picture 540 wide, pixel (3, 2) starts at (2 * 540 + 3) * 4 = 4332.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>A picture of RGBA rows, top first.</summary>
    public static PngImage FromRgba(int width, int height, byte[] rgba) =>
        rgba.Length == width * height * 4 ? new PngImage(width, height, rgba) : throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));

    public void Save(string path)
    {
        // Each row gets one extra byte in front for its filter type, left at 0 for "no filter";
        // hence the + 1 in the copy below.
        var raw = new byte[(Width * 4 + 1) * Height];
        for (var y = 0; y < Height; y++)
            Rgba.AsSpan(y * Width * 4, Width * 4).CopyTo(raw.AsSpan(y * (Width * 4 + 1) + 1));
        using var compressed = new MemoryStream();
        // The compressor writes its last bytes when disposed, so this block must end before the
        // compressed data is taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes after them stay 0, the last
        // meaning no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var file = File.Create(path);
        file.Write(Signature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32([.. typeBytes, .. data]));
        file.Write(word);
    }

    /// <summary>
    /// Works bit by bit, starting from all ones and inverting the result, as PNG requires; an empty
    /// IEND chunk gives 0xAE426082.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            if (length < 0 || at + 12 + length > file.Length)
                throw new InvalidDataException($"Chunk '{type}' runs past the end of the file.");
            var data = file.Slice(at + 8, length);
            // The 12 bytes around the data are length, type and checksum, four each. Chunk types
            // not listed below are simply stepped over.
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colorType = data[9];
                    var interlace = data[12];
                    if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the pieces are
                    // joined in file order before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    return Build(width, height, channels, compressed);
            }
        }

        throw new InvalidDataException("The PNG has no IEND chunk.");
    }

    private static PngImage Build(int width, int height, int channels, MemoryStream compressed)
    {
        // Zero channels means that no IHDR came before IEND.
        if (width <= 0 || height <= 0 || channels == 0)
            throw new InvalidDataException("The PNG has no image header.");
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = rows.AsSpan(y * stride, stride);
            // The row above is taken from the restored rows, not from raw, because filters predict
            // from final values.
            var previous = y == 0 ? Span<byte>.Empty : rows.AsSpan((y - 1) * stride, stride);
            Unfilter(filter, line, previous, output, channels);
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Runs left to right, since a byte may depend on output already restored one pixel (bpp bytes)
    /// earlier. Neighbours outside the picture count as 0.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> previous, Span<byte> output, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? output[i - bpp] : 0;
            int up = previous.IsEmpty ? 0 : previous[i];
            int upLeft = i >= bpp && !previous.IsEmpty ? previous[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
            };
            // The cast wraps modulo 256, as the filters expect: 250 + 10 gives 4.
            output[i] = (byte)(line[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
