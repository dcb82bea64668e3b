/*
 * Tests the orthographic camera: the mapping between screen pixels and world points, where its
 * aspect comes from, which camera counts as main, and the order cameras are listed in. The mapping
 * tests share one table of views and build their camera through MakeCamera, which also sets the
 * world's screen size. The pointer tests go the whole way round: the host turns a world point into
 * a screen position, a step publishes it, and the camera maps it back for a collider query.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Columns are screen width, screen height, camera x, camera y and orthographic size, which is
    /// half the height of the view in world units.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Views => new()
    {
        { 540, 960, 0f, 0f, 5f },
        { 1080, 1920, 3.5f, -2f, 7.25f },
        { 800, 600, -10f, 4f, 1f },
        { 1, 1, 0.25f, 0.75f, 0.5f },
        { 2560, 1080, 100f, 100f, 12f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_points_round_trip(int width, int height, float cx, float cy, float size)
    {
        var camera = MakeCamera(width, height, cx, cy, size);
        // Two opposite corners, a point inside, and one beyond the screen's edge, since the
        // mapping must not clamp.
        Vector2[] screens = [new(0f, 0f), new(width, height), new(width * 0.3f, height * 0.8f), new(-20f, height + 7f)];

        foreach (var screen in screens)
        {
            // The z of 4 is arbitrary: in an orthographic view depth must not shift the screen
            // position.
            var back = camera.WorldToScreen(new Vector3(camera.ScreenToWorld(screen), 4f));
            // The tolerance grows with the screen because float error does: at 2560 pixels wide it
            // is 2.56 pixels, at 1 x 1 it is 0.001.
            Assert.True(Vector2.Distance(screen, back) < 1e-3f * MathF.Max(1f, MathF.Max(width, height)), $"{screen} came back as {back}");
        }

        Vector2[] worlds = [new(cx, cy), new(cx + 1.25f, cy - 0.5f), new(cx - size, cy + size)];
        foreach (var world in worlds)
        {
            var back = camera.ScreenToWorld(camera.WorldToScreen(world));
            // Here the error scales with the world coordinates: a camera at x = 100 with size 12
            // is allowed 0.0112 units.
            Assert.True(Vector2.Distance(world, back) < 1e-4f * MathF.Max(1f, MathF.Abs(cx) + size), $"{world} came back as {back}");
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_origin_is_the_bottom_left_corner_of_the_view(int width, int height, float cx, float cy, float size)
    {
        var camera = MakeCamera(width, height, cx, cy, size);
        // Multiplying by the float size first keeps the division out of integer arithmetic. For
        // 540 x 960 and size 5 this gives 2.8125.
        var halfWidth = size * width / height;

        AssertNear(new Vector2(cx - halfWidth, cy - size), camera.ScreenToWorld(Vector2.Zero));
        AssertNear(new Vector2(cx + halfWidth, cy + size), camera.ScreenToWorld(new Vector2(width, height)));
        AssertNear(new Vector2(cx, cy), camera.ScreenToWorld(new Vector2(width / 2f, height / 2f)));
        AssertNear(new Vector2(cx - halfWidth, cy + size), camera.ScreenToWorld(new Vector2(0f, height)));
    }

    [Fact]
    public void Aspect_follows_the_screen_unless_overridden_or_rendering_to_a_target()
    {
        var camera = MakeCamera(540, 960, 0f, 0f, 5f);
        Assert.Equal(540f / 960f, camera.Aspect, 6);

        // The camera already exists, so its aspect must be read from the current screen and not
        // kept from creation.
        World.ScreenWidth = 960;
        World.ScreenHeight = 540;
        Assert.Equal(960f / 540f, camera.Aspect, 6);

        camera.TargetTexture = TextureRegistry.Of(World).CreateRenderTarget(200, 100);
        Assert.Equal(2f, camera.Aspect, 6);
        Assert.Equal(200, camera.PixelWidth);

        // The override beats the render target, which is still attached. The view is 2 x 5 = 10
        // high and 10 x 0.5 = 5 wide.
        camera.AspectOverride = 0.5f;
        Assert.Equal(0.5f, camera.Aspect);
        Assert.Equal(new Vector2(5f, 10f), camera.ViewSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.AspectOverride = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = -1f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_then_the_first_enabled_screen_camera()
    {
        Assert.Null(Camera.Main(World));
        // A camera that draws into a target is not a screen camera, so it must not become main
        // even when it is the only one.
        var target = World.CreateObject("shot").AddComponent<Camera>(c => c.TargetTexture = TextureRegistry.Of(World).CreateRenderTarget(8, 8));
        Assert.Null(Camera.Main(World));

        var first = World.CreateObject("first").AddComponent<Camera>();
        var second = World.CreateObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main(World));

        var tagged = World.CreateObject("tagged").AddComponent<Camera>(c => c.IsTaggedMain = true);
        Assert.Same(tagged, Camera.Main(World));

        // Rules out the tagged camera through its object and the first through its own flag, which
        // leaves the second.
        tagged.Object.SetActive(false);
        first.Enabled = false;
        Assert.Same(second, Camera.Main(World));
        World.Destroy(second.Object);
        // The target camera is still active here, yet without a tag it is no fallback.
        Assert.Null(Camera.Main(World));
        Assert.False(target.IsTaggedMain);
    }

    [Fact]
    public void Cameras_come_by_depth_then_join_order()
    {
        var ui = World.CreateObject("ui").AddComponent<Camera>(c => c.Depth = 10f);
        var main = World.CreateObject("main").AddComponent<Camera>(c => c.Depth = -1f);
        var overlay = World.CreateObject("overlay").AddComponent<Camera>(c => c.Depth = 10f);
        World.CreateObject("off").AddComponent<Camera>(c => c.Enabled = false);
        var cameras = new List<Camera>();

        Camera.GetActiveByDepth(World, cameras);

        // Depth -1 comes first although it was created second; the two at depth 10 keep their
        // creation order, and the disabled camera is left out.
        Assert.Equal([main, ui, overlay], cameras);
    }

    [Fact]
    public void Pressing_at_a_world_point_hits_the_collider_there()
    {
        // The view spans x from -1.25 to 3.25 and y from -2 to 6, so the points pressed below are
        // on screen. The camera carries no tag and is found as the first enabled screen camera.
        MakeCamera(540, 960, 1f, 2f, 4f);
        var box = World.CreateObject("cell").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.5f));
        box.Transform.LocalPosition = new Vector3(2.5f, -1f, 0f);

        // The box covers 2.25 to 2.75 by -1.25 to -0.75, so this point is inside it but off its
        // centre.
        _host.PressAt(new Vector3(2.6f, -0.9f, 0f));
        // The pointer state is read only after a step, here and after the move and the release.
        _host.Step();

        Assert.True(World.Pointer.Down);
        var camera = Camera.Main(World)!;
        Assert.Same(box, World.RaycastPoint(camera.ScreenToWorld(World.Pointer.ScreenPosition)));

        _host.MoveToWorld(new Vector3(0f, 0f, 0f));
        _host.Step();
        Assert.Null(World.RaycastPoint(camera.ScreenToWorld(World.Pointer.ScreenPosition)));

        _host.ReleaseAt(new Vector3(2.5f, -1f, 0f));
        _host.Step();
        Assert.True(World.Pointer.Up);
        AssertNear(new Vector2(2.5f, -1f), camera.ScreenToWorld(World.Pointer.ScreenPosition));
    }

    [Fact]
    public void Pressing_at_a_world_point_without_a_camera_says_why()
    {
        // With no camera the host cannot turn a world point into a screen position, so it must
        // throw and name the cause.
        var e = Assert.Throws<InvalidOperationException>(() => _host.PressAt(Vector3.Zero));
        Assert.Contains("camera", e.Message, StringComparison.Ordinal);
    }

    private Camera MakeCamera(int width, int height, float cx, float cy, float size)
    {
        // The screen size belongs to the world, so this changes the aspect of other cameras that
        // follow the screen too.
        World.ScreenWidth = width;
        World.ScreenHeight = height;
        var camera = World.CreateObject("camera").AddComponent<Camera>(c => c.OrthographicSize = size);
        camera.Transform.LocalPosition = new Vector3(cx, cy, -10f);
        return camera;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
