/*
 * Checks how a collider in the world becomes a rectangle of screen pixels, and how that rectangle
 * is cut out of a capture. Area builds the collider and its ScreenArea in a stepped headless game.
 * The last test calls CopyArea directly on a tiny lettered texture, so row order and edges can be
 * read as text.
 */
using System.Numerics;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Game.Tests.Sharing;

public sealed class ScreenAreaTests : IDisposable
{
    private readonly HeadlessGame _game = new(playAtLaunch: false);

    public ScreenAreaTests() => _game.Step(2);

    public void Dispose() => _game.Dispose();

    private ScreenArea Area(Vector3 at, Vector2 size)
    {
        var obj = _game.World.CreateObject("Area");
        obj.Transform.Position = at;
        // The position is the collider's centre, so its edges lie half the size away on each side.
        obj.AddComponent<BoxCollider2D>(b => b.Size = size);
        return obj.AddComponent<ScreenArea>();
    }

    /// <summary>
    /// One world unit covers 60 pixels here: 1.01 gives 60.6 and becomes 60, 2.02 gives 121.2 and
    /// becomes 121, and 0.01 gives 0.6 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 60, 60)]
    [InlineData(0.5f, -2f, 1.01f, 2.02f, 60, 121)]
    [InlineData(-3f, 4f, 0.01f, 0.01f, 0, 0)]
    public void The_corners_are_the_colliders_on_screen_and_the_size_drops_its_fraction(float x, float y, float w, float h, int width, int height)
    {
        var area = Area(new Vector3(x, y, 0f), new Vector2(w, h));
        var camera = Camera.Main(_game.World)!;

        Assert.Equal(camera.WorldToScreen(new Vector3(x - w / 2f, y + h / 2f, 0f)), area.topLeft);
        Assert.Equal(camera.WorldToScreen(new Vector3(x + w / 2f, y - h / 2f, 0f)), area.bottomRight);
        Assert.Equal((width, height), (area.width, area.height));
        Assert.Equal(area.topRight, area.GetTopRight());
        Assert.Equal(area.GetBounds(), area.boxColl!.Bounds);
    }

    [Fact]
    public void A_capture_of_an_area_has_its_size_and_without_an_area_the_screens()
    {
        var manager = ScreenshotShareManager.instance!;
        var area = Area(new Vector3(0f, 1.5f, 0f), new Vector2(2f, 1f));

        var part = manager.TakeScreenshotFromScreenArea(area)!;
        var whole = manager.TakeScreenshotFromScreenArea(null)!;

        Assert.Equal((area.width, area.height), (part.Width, part.Height));
        // Nothing is drawn at the middle of this area, so its pixel shows the camera's background.
        Assert.Equal(Color32.FromColor(_game.Data.Camera.BackgroundColor), part.GetPixel(area.width / 2, area.height / 2));
        Assert.Equal((_game.World.ScreenWidth, _game.World.ScreenHeight), (whole.Width, whole.Height));
        // Both captures belong to the caller, which has to release them.
        part.Release();
        whole.Release();
    }

    /// <summary>
    /// For (1, 1, 2, 2) the lowest row cut is "ijkl" and the one above it "efgh"; columns 1 and 2
    /// give "fg" and then "jk". Parts beyond the screen are expected as dots, as in "d.,h.".
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2, "fg,jk")]
    [InlineData(0, 0, 4, 1, "mnop")]
    [InlineData(0, 3, 1, 1, "a")]
    [InlineData(3, 2, 2, 2, "d.,h.")]
    [InlineData(-1, -1, 2, 2, ".m,..")]
    public void An_area_is_cut_from_the_screen_by_its_lower_left_corner_with_rows_from_the_top(int left, int bottom, int w, int h, string expected)
    {
        // A 4 x 4 screen whose pixels are letters, "abcd" the top row and "mnop" the bottom one.
        var textures = TextureRegistry.Of(_game.World);
        var screen = textures.Create(4, 4, "screen");
        for (var i = 0; i < 16; i++)
            screen.SetPixel(i % 4, i / 4, new Color32((byte)('a' + i), 0, 0, 255));

        var cut = ScreenshotShareManager.CopyArea(textures, screen, new Vector2(left, bottom), w, h);

        // The letter is read back from the red channel, and a pixel that is not fully opaque
        // becomes a dot.
        var rows = Enumerable.Range(0, h).Select(y => new string([.. Enumerable.Range(0, w).Select(x => cut.GetPixel(x, y) is { A: 255 } p ? (char)p.R : '.')]));
        Assert.Equal(expected, string.Join(',', rows));
        cut.Release();
        screen.Release();
    }
}
