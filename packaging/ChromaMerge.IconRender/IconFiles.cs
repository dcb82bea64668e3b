using System.Buffers.Binary;
using System.Runtime.InteropServices;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.IconRender;

/// <summary>
/// The icon files of the packages: <c>icon-N.png</c> for the desktop's icon theme, <c>chroma-merge.ico</c> for Windows
/// and <c>chroma-merge.icns</c> for the macOS bundle. The last two hold PNG pictures, which both formats allow.
/// </summary>
public static class IconFiles
{
    public const string IcoName = "chroma-merge.ico";
    public const string IcnsName = "chroma-merge.icns";

    /// <summary>The sides the desktop's icon theme gets.</summary>
    public static IReadOnlyList<int> PngSides { get; } = [48, 128, 256, 512];

    private static readonly int[] IcoSides = [16, 32, 48, 256];

    // The macOS picture types that hold a PNG of the given side.
    private static readonly (string Type, int Side)[] IcnsTypes = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static string PngName(int side) => $"icon-{side}.png";

    /// <summary>Writes every file into <paramref name="folder"/> (made if missing) and returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pictures = new Dictionary<int, byte[]>();
        byte[] Png(int side)
        {
            if (!pictures.TryGetValue(side, out var png))
                pictures[side] = png = Encode(ArtSet.DrawIcon(side));
            return png;
        }

        var written = new List<string>();
        foreach (var side in PngSides)
            written.Add(Save(folder, PngName(side), Png(side)));
        written.Add(Save(folder, IcoName, Ico(IcoSides.Select(s => (s, Png(s))))));
        written.Add(Save(folder, IcnsName, Icns(IcnsTypes.Select(t => (t.Type, Png(t.Side))))));
        return written;
    }

    private static byte[] Encode(PixelCanvas canvas) =>
        PngEncoder.Encode(MemoryMarshal.Cast<byte, Color32>(canvas.Rgba), canvas.Width, canvas.Height);

    private static string Save(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>An icon directory of PNG pictures: a 6-byte header, 16 bytes per picture, then the pictures.</summary>
    private static byte[] Ico(IEnumerable<(int Side, byte[] Png)> pictures)
    {
        var list = pictures.ToList();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)list.Count);
        file.Write(header);
        var offset = 6 + 16 * list.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (side, png) in list)
        {
            entry.Clear();
            // 0 stands for 256.
            entry[0] = (byte)(side >= 256 ? 0 : side);
            entry[1] = (byte)(side >= 256 ? 0 : side);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in list)
            file.Write(png);
        return file.ToArray();
    }

    /// <summary>A macOS icon file: "icns" and the total length, then each picture as its type, its length and its PNG.</summary>
    private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> pictures)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, png) in pictures)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            body.Write(head);
            body.Write(png);
        }

        using var file = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + body.Length));
        file.Write(head);
        body.WriteTo(file);
        return file.ToArray();
    }
}
