/*
 * Encodes generated pixels, decodes the bytes from memory with Raylib and compares the two arrays,
 * so the encoder is judged by a separate reader and not by its own rules. Bad sizes are checked
 * apart, without decoding.
 */
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

/// <summary>The engine's PNG files, read back by Raylib's own decoder.</summary>
public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    [InlineData(300, 2)]
    public void A_picture_reads_back_pixel_for_pixel_with_the_top_row_first(int width, int height)
    {
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Gradients, flat runs and noise, so every row filter gets chosen somewhere.
                var noise = (byte)((x * 7919 + y * 104729) % 251);
                // Stripes five pixels wide take turns: x 0 to 4 is a gradient, 5 to 9 flat colour
                // with alpha changing by row, 10 to 14 noise, and 15 starts again. In the 300
                // pixel case the byte cast wraps x past 255, which does no harm here.
                pixels[y * width + x] = (x / 5 % 3) switch
                {
                    0 => new Color32((byte)x, (byte)y, 200, 255),
                    1 => new Color32(40, 40, 40, (byte)(y * 3)),
                    _ => new Color32(noise, (byte)(255 - noise), (byte)(noise / 2), noise),
                };
            }
        }

        var decoded = Decode(PngEncoder.Encode(pixels, width, height));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(pixels, decoded.Pixels);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        // A size of 2 by 3 needs six pixels, not five. In the next call the count does match, 0
        // for 0, so the empty size itself must be refused.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new Color32[5], 2, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode([], 0, 0));
    }

    private static (int Width, int Height, Color32[] Pixels) Decode(byte[] png)
    {
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        // Raylib reports a failed load by an empty image, not an exception. The check stands
        // before the try because there is then nothing to unload.
        Assert.True(image.Width > 0, "Raylib could not read the PNG.");
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                }
            }

            return (image.Width, image.Height, pixels);
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so
            // they are released even if reading one throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
