/*
 * Writes samples to a byte array sized by WavFile and reads the header fields back at their fixed
 * offsets, then the samples after the header. A second test checks that a short buffer is refused
 * untouched.
 */
using System.Buffers.Binary;
using ChromaMerge.Engine.Raylib.Audio;

namespace ChromaMerge.Engine.Raylib.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(44100, 1)]
    [InlineData(48000, 2)]
    public void The_header_describes_16_bit_pcm_and_the_samples_follow_little_endian(int rate, int channels)
    {
        // Holds both limits and a negative value, so a wrong byte order or lost sign shows up. Six
        // values also split evenly into three stereo frames.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var file = new byte[WavFile.SizeOf(samples.Length)];

        WavFile.Write(samples, rate, channels, file);

        Assert.Equal("RIFF"u8.ToArray(), file[..4]);
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), file[8..16]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        // Bytes per second at two bytes a sample: 48000 * 2 * 2 = 192000 for the stereo case.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), file[36..40]);
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(WavFile.HeaderBytes + i * 2)));
    }

    [Fact]
    public void A_destination_too_small_is_refused_before_anything_is_written()
    {
        // One byte short of what four samples need, the tightest case that must fail.
        var file = new byte[WavFile.SizeOf(4) - 1];

        Assert.Throws<ArgumentException>(() => WavFile.Write([1, 2, 3, 4], 44100, 1, file));
        Assert.All(file, b => Assert.Equal(0, b));
    }
}
