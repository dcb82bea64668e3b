/*
 * Checks how a RectTransform turns anchors, pivot, position and size into a place on screen,
 * including under scale, rotation, a resize and a parent without a rectangle. Tests build a tree
 * with NewCanvas and NewRect in a headless world, change a property and read the layout straight
 * away, so nothing here waits for a frame. Coordinates have y pointing up and the origin at the
 * bottom left, and a rectangle's X and Y are its lower left corner. Comparisons go through Approx
 * and AssertRect, which share one tolerance.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// In pixels here: loose enough for float rounding after rotation and scaling at coordinates
    /// near 1000, and far below any offset the tests look for.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private readonly HeadlessWorld _host = new();

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    // Screen 540 x 960 at scale 1: canvas units are pixels, the canvas centre is (270, 480).
    [Theory]
    [InlineData("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 220f, 455f, 100f, 50f)]
    [InlineData("centred, moved", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 30f, -40f, 100f, 50f, 250f, 415f, 100f, 50f)]
    [InlineData("stretched over the parent", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData("stretched with margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 20f, 50f, 500f, 860f)]
    [InlineData("stretched, off-centre pivot keeps the stretch", 0f, 0f, 1f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData("bottom-left corner", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData("top-right corner", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 430f, 890f, 100f, 50f)]
    [InlineData("top-right anchor, centre pivot", 1f, 1f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData("pivot top-left at the centre", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 270f, 430f, 100f, 50f)]
    [InlineData("pivot bottom-right at the centre", 0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 100f, 50f, 170f, 480f, 100f, 50f)]
    [InlineData("strip along the top edge", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 880f, 540f, 80f)]
    [InlineData("strip along the bottom edge", 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 0f, 0f, 540f, 80f)]
    [InlineData("left half", 0f, 0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 270f, 960f)]
    public void Anchors_pivot_and_size_place_the_rectangle_on_screen(
        string layout, float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var canvas = NewCanvas();
        // The size is the span between the anchors plus the size delta, and the pivot sits at the
        // same fraction of that span, moved by the position. With margins, the width is 540 - 40 =
        // 500 and the pivot lies at 270, so x is 270 - 250 = 20; in height, 960 - 100 = 860 gives
        // y = 480 - 430 = 50.
        var rt = NewRect(canvas.Object, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY),
            new Vector2(posX, posY), new Vector2(sizeX, sizeY));

        AssertRect(new UiRect(x, y, w, h), rt.GetWorldRect(), layout);
        AssertRect(new UiRect(x, y, w, h), rt.ScreenRect, layout);
        // Size is in canvas units and agrees with the screen size because the scale is 1.
        Assert.True(Approx(new Vector2(w, h), rt.Size), layout);
    }

    // A 200 x 200 box at the centre, scaled; its child sits in its top-right corner, 50 x 50 in box units.
    [Theory]
    [InlineData(1f, 1f, 320f, 530f, 50f, 50f)]
    [InlineData(2f, 2f, 370f, 580f, 100f, 100f)]
    [InlineData(0.5f, 0.5f, 295f, 505f, 25f, 25f)]
    [InlineData(2f, 1f, 370f, 530f, 100f, 50f)]
    public void A_parent_scale_scales_its_children_about_the_parent_pivot(float scaleX, float scaleY, float x, float y, float w, float h)
    {
        var canvas = NewCanvas();
        var box = NewRect(canvas.Object, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f));
        // The box grows about its centre at (270, 480). At scale 2 its top right corner moves from
        // (370, 580) to (470, 680), and the child, now 100 x 100 on screen, starts 100 to the left
        // of and below that corner, at (370, 580).
        box.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        var child = NewRect(box.Object, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50f));

        AssertRect(new UiRect(x, y, w, h), child.GetWorldRect(), "child");
        Assert.True(Approx(new Vector2(50f), child.Size), "the local size ignores scale");
    }

    [Fact]
    public void Rotation_turns_the_corners_about_the_pivot()
    {
        var canvas = NewCanvas();
        var rt = NewRect(canvas.Object, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 50f));
        // Rotation is in degrees, and a positive angle turns counter-clockwise.
        rt.Transform.LocalRotation = 90f;
        Span<Vector2> corners = stackalloc Vector2[4];

        rt.GetScreenCorners(corners);

        // Bottom-left (-50, -25) turned a quarter counter-clockwise lands at (25, -50) from the centre.
        Assert.True(Approx(new Vector2(295f, 430f), corners[0]), $"bottom-left {corners[0]}");
        // The corners keep their order from the unturned rectangle: bottom-left, top-left,
        // top-right, bottom-right. Top-left (-50, 25) turns to (-25, -50) from the centre, so the
        // corner named top-left is now the lower left one on screen.
        Assert.True(Approx(new Vector2(245f, 430f), corners[1]), $"top-left {corners[1]}");
        Assert.True(Approx(new Vector2(245f, 530f), corners[2]), $"top-right {corners[2]}");
        Assert.True(Approx(new Vector2(295f, 530f), corners[3]), $"bottom-right {corners[3]}");
        AssertRect(new UiRect(245f, 430f, 50f, 100f), rt.GetWorldRect(), "bounds");
        // This point is 40 above the centre: outside the unturned half height of 25 but inside the
        // 50 that the turn brings. The next point is 40 to the right, where it is the other way
        // round, so a test against the unturned shape would get both wrong.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270f, 520f)), "inside the turned rectangle");
        Assert.False(rt.ContainsScreenPoint(new Vector2(310f, 480f)), "inside the unturned rectangle only");
    }

    [Fact]
    public void Rotating_a_pivot_corner_keeps_that_corner_in_place()
    {
        var canvas = NewCanvas();
        // Anchor and pivot are both at the bottom left, so the pivot, the bottom-left corner and
        // the position (100, 100) coincide and must stay put at any angle.
        var rt = NewRect(canvas.Object, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(80f, 40f));
        rt.Transform.LocalRotation = 37f;
        Span<Vector2> corners = stackalloc Vector2[4];

        rt.GetScreenCorners(corners);

        Assert.True(Approx(new Vector2(100f, 100f), corners[0]), $"pivot corner {corners[0]}");
        // The screen position is that of the pivot, not of the rectangle's centre.
        Assert.True(Approx(new Vector2(100f, 100f), rt.GetScreenPosition()));
    }

    [Fact]
    public void SetSize_with_stretched_anchors_gives_exactly_the_asked_size()
    {
        var canvas = NewCanvas();
        // Stretched across the width but anchored to a single height, so SetSize has to treat the
        // two axes differently.
        var rt = NewRect(canvas.Object, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        rt.SetSize(new Vector2(300f, 100f));

        // The anchors already span 540 in width, so the delta is 300 - 540 = -240. In height they
        // span nothing, and the delta is the full 100.
        Assert.True(Approx(new Vector2(-240f, 100f), rt.SizeDelta), $"size delta {rt.SizeDelta}");
        AssertRect(new UiRect(120f, 430f, 300f, 100f), rt.GetWorldRect(), "resized");
    }

    [Fact]
    public void Setting_one_offset_leaves_the_opposite_edge_where_it_was()
    {
        var canvas = NewCanvas();
        // An uneven pivot makes the test strict: moving one edge changes the size, and unless the
        // position is corrected by the pivot's share, the opposite edge moves too.
        var rt = NewRect(canvas.Object, Vector2.Zero, Vector2.One, new Vector2(0.25f, 0.75f), Vector2.Zero, Vector2.Zero);

        rt.OffsetMin = new Vector2(10f, 20f);
        rt.OffsetMax = new Vector2(-30f, -40f);

        Assert.True(Approx(new Vector2(10f, 20f), rt.OffsetMin));
        Assert.True(Approx(new Vector2(-30f, -40f), rt.OffsetMax));
        // From 540 x 960, the insets 10 and 30 leave a width of 500, and 20 and 40 leave a height
        // of 900.
        AssertRect(new UiRect(10f, 20f, 500f, 900f), rt.GetWorldRect(), "inset");
    }

    [Fact]
    public void A_plain_object_in_the_chain_passes_its_parent_rectangle_through()
    {
        var canvas = NewCanvas();
        // The holder has no RectTransform, so the child's anchors have to refer to the canvas's
        // rectangle, moved by the holder's own position.
        var holder = World.CreateObject("holder", canvas.Object);
        holder.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var rt = NewRect(holder, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        AssertRect(new UiRect(10f, 0f, 540f, 960f), rt.GetWorldRect(), "shifted by the holder's position");
    }

    [Fact]
    public void The_layout_follows_a_screen_resize_without_waiting_a_frame()
    {
        var canvas = NewCanvas();
        var rt = NewRect(canvas.Object, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(100f, 100f));

        // The rectangle hangs on the bottom right corner, so at the new width it must start at 800
        // - 100 = 700 as soon as it is asked.
        World.ScreenWidth = 800;

        AssertRect(new UiRect(700f, 0f, 100f, 100f), rt.GetWorldRect(), "right-anchored after resize");
    }

    [Fact]
    public void Screen_and_local_points_map_back_and_forth()
    {
        var canvas = NewCanvas();
        var rt = NewRect(canvas.Object, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(20f, 0f), new Vector2(100f));
        // Scale, rotation and an offset position act together, so the way back has to undo all
        // three, and in the reverse order.
        rt.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        rt.Transform.LocalRotation = 30f;

        var screen = rt.LocalToScreen(new Vector2(12f, -7f));

        Assert.True(rt.TryScreenToLocal(screen, out var local));
        Assert.True(Approx(new Vector2(12f, -7f), local), $"round trip {local}");
    }

    [Fact]
    public void A_rectangle_squashed_to_nothing_contains_no_point()
    {
        var canvas = NewCanvas();
        var rt = NewRect(canvas.Object, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f));
        // With no width the mapping to the screen cannot be inverted. The point asked about is the
        // centre, which the unscaled rectangle would contain, so the answer false comes from the
        // scale; it must not turn into a division by zero.
        rt.Transform.LocalScale = new Vector3(0f, 1f, 1f);

        Assert.False(rt.ContainsScreenPoint(new Vector2(270f, 480f)));
        Assert.False(rt.TryScreenToLocal(new Vector2(270f, 480f), out _));
    }

    /// <summary>
    /// No CanvasScaler is added, so one canvas unit stays one pixel and the expected values can be
    /// read as pixels.
    /// </summary>
    private Canvas NewCanvas() => World.CreateObject("canvas").AddComponent<Canvas>();

    /// <summary>
    /// The layout is set in the callback given to AddComponent, so the rectangle is fully described
    /// by the time the call returns it.
    /// </summary>
    private RectTransform NewRect(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        World.CreateObject("rect", parent).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });

    private static bool Approx(Vector2 expected, Vector2 actual) => Vector2.Distance(expected, actual) < Tolerance;

    /// <summary>
    /// Takes a label because the theories pass many layouts through here, and the message has to
    /// say which of them failed.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual, string what)
    {
        var ok = MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}
