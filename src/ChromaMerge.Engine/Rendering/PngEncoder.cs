/*
 * Encode checks the dimensions, then builds the file in memory: signature, header chunk, one chunk
 * of compressed rows and an empty end chunk. Compress lays out each row as bytes, has Filter try
 * the five PNG filters on it and feeds the winner to a single zlib stream. WriteChunk frames each
 * chunk with its length and checksum. Calls share just the two static tables, which are not
 * written after initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// Writes pictures as PNG files (8-bit RGBA, not interlaced) without a window, so a picture can be saved off
/// the frame thread. Each row takes the filter that leaves the smallest sum of differences, as encoders commonly do.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG file of <paramref name="pixels"/>: row-major, top row first, as textures hold them.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width > TextureRegistry.MaxSize || height > TextureRegistry.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} picture is larger than {TextureRegistry.MaxSize} on a side.");
        // The row slicing in Compress relies on this exact match.
        if (pixels.Length != width * height)
            throw new ArgumentException($"A {width}x{height} picture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));

        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(pixels, width, height));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var stride = width * 4;
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        var filtered = new byte[stride + 1];
        var best = new byte[stride + 1];
        using var compressed = new MemoryStream();
        // The inner block disposes the zlib stream before the result is read, since disposal
        // writes its last data and trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                var row = pixels.Slice(y * width, width);
                for (var x = 0; x < width; x++)
                {
                    var p = row[x];
                    current[4 * x] = p.R;
                    current[4 * x + 1] = p.G;
                    current[4 * x + 2] = p.B;
                    current[4 * x + 3] = p.A;
                }

                var bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    var score = Filter(filter, current, previous, filtered);
                    // Strictly less, so on a tie the lowest filter number stays. The swap then
                    // keeps the winning row in best and hands the old buffer back as scratch
                    // space, without copying.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        (best, filtered) = (filtered, best);
                    }
                }

                // Swapping the rows afterwards makes this unfiltered row the one above the next;
                // the other buffer is fully overwritten on the next pass.
                zlib.Write(best);
                (previous, current) = (current, previous);
            }
        }

        return compressed.ToArray();
    }

    /// <summary>Fills <paramref name="output"/> with the filter byte and the filtered row; returns the row's sum of magnitudes.</summary>
    private static long Filter(byte filter, byte[] row, byte[] above, byte[] output)
    {
        output[0] = filter;
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            // Neighbours are four bytes back, the same channel of the pixel to the left; before
            // the first pixel they count as 0.
            int left = i >= 4 ? row[i - 4] : 0;
            int up = above[i];
            int upLeft = i >= 4 ? above[i - 4] : 0;
            var predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The difference wraps modulo 256, which a decoder undoes by adding: 3 - 250 = -247 is
            // stored as 9, and 250 + 9 wraps to 3.
            var value = (byte)(row[i] - predicted);
            output[i + 1] = value;
            // Read as signed, so a stored 255 counts as a step of 1, not 255.
            var signed = (sbyte)value;
            score += signed < 0 ? -signed : signed;
        }

        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and 20 is returned. Ties must go to a, then b, as decoders repeat
    /// the same choice.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, not the name or checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        file.Write(name);
        file.Write(data);
        // The checksum covers name and data but not the length. Feeding the first result into the
        // second call treats both as one run of bytes; the inversion comes once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        // Entry n is the effect of shifting byte n out bit by bit, so Crc can take a whole byte
        // per lookup.
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
