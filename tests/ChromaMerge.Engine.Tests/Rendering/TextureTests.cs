/*
 * Checks the lifetime of textures in a world's TextureRegistry, the access to their CPU pixels,
 * and the conversion of float colours to bytes. The registry counts what it creates and lowers the
 * count on release, so LiveCount shows both a leak and a refused creation. Each case uses the
 * registry of its own world, so the count starts at zero.
 */
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    private TextureRegistry Textures => TextureRegistry.Of(_host.World);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Live_count_follows_creation_and_release_so_leaks_show()
    {
        var released = new List<Texture>();
        // Added before the first release, so the list keeps the order and would show a texture
        // reported twice.
        Textures.Released += released.Add;

        var a = Textures.Create(4, 4, "a");
        var b = Textures.CreateWithoutPixels(8, 8, "b");
        var target = Textures.CreateRenderTarget(16, 16, "c");
        Assert.Equal(3, Textures.LiveCount);

        a.Release();
        // A second release must change nothing; if it counted, LiveCount would be 0 below, not 1.
        a.Release();
        target.Release();
        Assert.Equal(1, Textures.LiveCount);
        Assert.Equal([a, target.Texture], released);
        Assert.True(a.IsReleased);
        Assert.True(target.IsReleased);
        Assert.Null(a.Pixels);

        Textures.ReleaseAll();
        Assert.Equal(0, Textures.LiveCount);
        Assert.True(b.IsReleased);
    }

    [Fact]
    public void Ids_are_unique_and_never_reused()
    {
        var first = Textures.Create(1, 1);
        // Released before the next creation, the moment at which a reused id would show.
        first.Release();
        var second = Textures.Create(1, 1);

        Assert.NotEqual(first.Id, second.Id);
    }

    [Fact]
    public void Pixel_edits_show_after_apply_and_top_row_comes_first()
    {
        var pixels = new Color32[6];
        // Pixels lie row by row: index 1 is (1, 0), and (2, 1) is 1 * 3 + 2 = 5, the last of the
        // six.
        pixels[1] = new Color32(1, 2, 3, 4);
        var texture = Textures.Create(3, 2, pixels, "art");
        var version = texture.PixelVersion;

        texture.SetPixel(2, 1, Color32.White);
        texture.Apply();

        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel(1, 0));
        // The write made through the texture shows in the caller's array, so the two share their
        // pixels.
        Assert.Equal(Color32.White, pixels[5]);
        Assert.NotEqual(version, texture.PixelVersion);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(0, -1, Color32.White));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(TextureRegistry.MaxSize + 1, 1)]
    public void Bad_texture_sizes_are_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Textures.Create(width, height));
        // A refused creation must not leave a texture in the count.
        Assert.Equal(0, Textures.LiveCount);
    }

    [Fact]
    public void Pixel_array_of_the_wrong_length_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Textures.Create(2, 2, new Color32[3]));
    }

    [Fact]
    public void Released_or_gpu_only_textures_refuse_pixel_access_with_a_clear_error()
    {
        var gpu = Textures.CreateWithoutPixels(2, 2, "font");
        var cpu = Textures.Create(2, 2, "art");
        cpu.Release();

        // Both causes throw the same type, so only the message tells a texture without CPU pixels
        // from a released one.
        Assert.Contains("no CPU pixels", Assert.Throws<InvalidOperationException>(() => gpu.GetPixel(0, 0)).Message, StringComparison.Ordinal);
        Assert.Contains("released", Assert.Throws<InvalidOperationException>(() => cpu.Fill(Color32.White)).Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(cpu.Apply);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-3f, 0)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 0)]
    public void Float_colours_convert_to_bytes_rounded_and_clamped(float channel, byte expected)
    {
        var c = Color32.FromColor(new Color(channel, channel, channel, channel));

        // 0.5 * 255 is 127.5 and rounds up to 128; -3 and 7 are held to 0 and 255, and NaN becomes
        // 0.
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }
}
