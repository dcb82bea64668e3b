/*
 * Checks how a sprite gets its world size, which definitions its constructor refuses, and that it
 * keeps what it was given. Sprites are made in two ways: as a named region with only a pixel size,
 * or from a texture that the world's TextureRegistry creates.
 */
using System.Numerics;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class SpriteTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(100, 50, 100f, 1f, 0.5f)]
    [InlineData(64, 64, 32f, 2f, 2f)]
    [InlineData(3, 1, 1f, 3f, 1f)]
    public void World_size_is_the_pixel_size_over_pixels_per_unit(int width, int height, float ppu, float x, float y)
    {
        var region = new Sprite("cell", width, height, ppu);
        var texture = TextureRegistry.Of(_host.World).Create(width, height, "art");
        // With no rect given, the sprite takes the whole texture, so both forms must agree: 100 x
        // 50 pixels at 100 per unit make 1 x 0.5.
        var textured = new Sprite(texture, pixelsPerUnit: ppu);

        Assert.Equal(new Vector2(x, y), region.Size);
        Assert.Equal(new Vector2(x, y), textured.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), region.Pivot);
        Assert.Null(region.Texture);
        Assert.Equal("cell", region.RegionName);
        Assert.Same(texture, textured.Texture);
    }

    /// <summary>
    /// Each call runs against a 10 x 10 texture. The first rect would end at 8 + 4 = 12, and the
    /// borders of 6 and 6 also need 12 pixels.
    /// </summary>
    public static TheoryData<string, Action<Texture>> BadSprites => new()
    {
        { "rect outside the texture", t => _ = new Sprite(t, new PixelRect(8, 0, 4, 4)) },
        { "empty rect", t => _ = new Sprite(t, new PixelRect(0, 0, 0, 4)) },
        { "zero pixels per unit", t => _ = new Sprite(t, pixelsPerUnit: 0f) },
        { "border wider than the sprite", t => _ = new Sprite(t, border: new SpriteBorder(6f, 0f, 6f, 0f)) },
        { "negative border", t => _ = new Sprite(t, border: new SpriteBorder(0f, -1f, 0f, 0f)) },
        { "infinite pivot", t => _ = new Sprite(t, pivot: new Vector2(float.PositiveInfinity, 0f)) },
        { "region without a size", t => _ = new Sprite(t.Name, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(BadSprites))]
    public void Bad_sprite_definitions_are_refused_at_once(string because, Action<Texture> make)
    {
        var texture = TextureRegistry.Of(_host.World).Create(10, 10, "art");

        var e = Record.Exception(() => make(texture));

        // The type test also accepts derived types such as ArgumentOutOfRangeException, which
        // Assert.Throws would reject.
        Assert.True(e is ArgumentException, because);
    }

    [Fact]
    public void Nine_slice_border_and_sub_rect_are_kept()
    {
        var atlas = TextureRegistry.Of(_host.World).Create(64, 32, "atlas");

        // The right half of the atlas; it ends at 32 + 32 = 64, exactly on the edge, which is
        // allowed.
        var panel = new Sprite(atlas, new PixelRect(32, 0, 32, 32), border: new SpriteBorder(4f, 6f, 4f, 6f), name: "panel");

        Assert.Equal("panel", panel.Name);
        Assert.Equal(new PixelRect(32, 0, 32, 32), panel.Rect);
        Assert.Equal(new SpriteBorder(4f, 6f, 4f, 6f), panel.Border);
        Assert.False(panel.Border.IsZero);
        Assert.True(panel.IsUsable);
        // Only the texture is released, yet the sprite must stop being usable.
        atlas.Release();
        Assert.False(panel.IsUsable);
    }
}
