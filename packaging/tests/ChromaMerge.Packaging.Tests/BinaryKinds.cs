using System.Buffers.Binary;

namespace ChromaMerge.Packaging.Tests;

/// <summary>What kind of program a file holds, read from its first bytes.</summary>
internal static class BinaryKinds
{
    /// <summary>A 64-bit Linux ELF file for x86-64.</summary>
    public static bool IsElfX64(byte[] b) =>
        b.Length > 20 && b[0] == 0x7F && b[1] == (byte)'E' && b[2] == (byte)'L' && b[3] == (byte)'F' && b[4] == 2
        && BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) == 0x3E;

    /// <summary>A 64-bit Mach-O file for Apple silicon (arm64).</summary>
    public static bool IsMachOArm64(byte[] b) =>
        b.Length > 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF && BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) == 0x0100000C;

    /// <summary>Whether a 64-bit Mach-O file carries a code signature (LC_CODE_SIGNATURE): Apple silicon runs no unsigned code.</summary>
    public static bool HasCodeSignature(byte[] b)
    {
        if (!IsMachOArm64(b))
            return false;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == 0x1D)
                return true;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        }

        return false;
    }

    /// <summary>The machine and subsystem of a Windows PE file (0x8664 x64; subsystem 2 windowed, 3 console); null if it is none.</summary>
    public static (ushort Machine, ushort Subsystem)? Pe(byte[] b)
    {
        if (b.Length < 0x40 || b[0] != (byte)'M' || b[1] != (byte)'Z')
            return null;
        var pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        if (pe < 0 || pe + 24 + 70 > b.Length || BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pe)) != 0x00004550)
            return null;
        var machine = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4));
        // The optional header follows the 20-byte file header; its subsystem sits 68 bytes in, for PE32 and PE32+ alike.
        var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 24 + 68));
        return (machine, subsystem);
    }
}
