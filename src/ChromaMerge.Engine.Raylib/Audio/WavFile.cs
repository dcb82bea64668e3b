/*
 * Lays out a RIFF header and little-endian samples in a buffer the caller owns. The caller sizes
 * that buffer with SizeOf, allocates it and hands it to Write, which keeps no state between calls.
 */
using System.Buffers.Binary;

namespace ChromaMerge.Engine.Raylib.Audio;

/// <summary>A 16-bit PCM WAV file in memory: how a looping clip reaches Raylib's music streams.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>Writes a canonical 44-byte header and the samples into <paramref name="destination"/> (<see cref="SizeOf"/> bytes).</summary>
    public static void Write(ReadOnlySpan<short> interleaved, int sampleRate, int channels, Span<byte> destination)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "The channel count must be positive.");
        var dataBytes = interleaved.Length * 2;
        // Checked before the first byte is written, so a short buffer throws untouched; a longer
        // one is accepted and its tail left as it was.
        if (destination.Length < HeaderBytes + dataBytes)
            throw new ArgumentException($"A WAV of {interleaved.Length} samples needs {HeaderBytes + dataBytes} bytes.", nameof(destination));
        "RIFF"u8.CopyTo(destination);
        // RIFF counts only what follows this field, 44 − 8 = 36 header bytes plus the data: 400
        // data bytes give 436.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        // Format tag 1 is integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);
        var body = destination[HeaderBytes..];
        for (var i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], interleaved[i]);
    }

    /// <summary>
    /// Counts samples across all channels: 100 stereo frames are 200 samples, so 444 bytes. Passing
    /// 100 would make Write throw.
    /// </summary>
    public static int SizeOf(int sampleCount) => HeaderBytes + sampleCount * 2;
}
