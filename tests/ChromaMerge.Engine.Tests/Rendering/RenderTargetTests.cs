/*
 * Tests drawing a camera into a render target and reading the pixels back into textures. The usual
 * path is to attach a target to the camera, call Render, read the pixels into a new or existing
 * texture, and release what is no longer needed. The registry's LiveCount shows whether a step
 * left a texture behind, including after a call that threw. One test replaces the registry's
 * backend with a small recording one, to prove that rendering and reading both go through it.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Tests.Rendering;

public sealed class RenderTargetTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    private World World => _host.World;

    private TextureRegistry Textures => TextureRegistry.Of(World);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Screenshot_of_a_camera_copies_its_picture_into_a_new_texture_and_leaks_nothing()
    {
        var background = new Color(0.2f, 0.4f, 0.6f);
        var camera = World.CreateObject("camera").AddComponent<Camera>(c => c.BackgroundColor = background);
        var target = Textures.CreateRenderTarget(27, 48, "preview");

        camera.TargetTexture = target;
        camera.Render();
        // Detached before the target is released, so the camera is not left pointing at a dead
        // target.
        camera.TargetTexture = null;
        var shot = target.ReadPixelsToNewTexture("shot");
        target.Release();

        Assert.Equal((27, 48), (shot.Width, shot.Height));
        // The scene holds no sprites, so the whole picture is the background colour.
        Assert.All(shot.Pixels!, p => Assert.Equal(Color32.FromColor(background), p));
        Assert.False(shot.IsReleased);
        // Only the screenshot is left: it must outlive the target it was read from, and the target
        // must no longer count.
        Assert.Equal(1, Textures.LiveCount);
        shot.Release();
        Assert.Equal(0, Textures.LiveCount);
    }

    [Fact]
    public void A_screenshot_over_the_pixels_of_a_released_one_reads_the_new_picture_into_them()
    {
        var camera = World.CreateObject("camera").AddComponent<Camera>(c => c.BackgroundColor = Color.White);
        var target = Textures.CreateRenderTarget(4, 3, "preview");
        camera.TargetTexture = target;
        camera.Render();
        var first = target.ReadPixelsToNewTexture("first");
        // Taken before the release, so that the test keeps hold of the array to hand it over
        // again.
        var pixels = first.Pixels!;
        first.Release();

        camera.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);
        camera.Render();
        var second = target.ReadPixelsToNewTexture(pixels, "second");

        Assert.Same(pixels, second.Pixels);
        Assert.All(pixels, p => Assert.Equal(Color32.FromColor(camera.BackgroundColor), p));
        // The target and the second screenshot; the first was released.
        Assert.Equal(2, Textures.LiveCount);
        // A 4 x 3 target needs 12 pixels, so 11 is one too few. The count checked next shows that
        // the refused call left no texture registered.
        Assert.Throws<ArgumentException>(() => target.ReadPixelsToNewTexture(new Color32[11], "short"));
        Assert.Equal(2, Textures.LiveCount);
    }

    [Fact]
    public void Target_never_rendered_reads_transparent()
    {
        var target = Textures.CreateRenderTarget(2, 2);
        var texture = Textures.Create(2, 2);
        // Filled with white first, so that a read which wrote nothing could not pass for a
        // transparent one.
        texture.Fill(Color32.White);

        target.ReadPixels(texture);

        Assert.All(texture.Pixels!, p => Assert.Equal(Color32.Clear, p));
    }

    [Fact]
    public void Rendering_and_reading_go_through_the_backend_the_world_has()
    {
        var backend = new StripeBackend();
        Textures.Backend = backend;
        var camera = World.CreateObject("camera").AddComponent<Camera>(c => c.TargetTexture = Textures.CreateRenderTarget(3, 1));
        var texture = Textures.Create(3, 1);
        // Kept to show that a read into an existing texture changes its version, as code watching
        // for new pixels needs.
        var version = texture.PixelVersion;

        camera.Render();
        camera.TargetTexture!.ReadPixels(texture);

        Assert.Same(camera, backend.Rendered);
        Assert.Equal([Color32.Clear, Color32.White, Color32.Clear], texture.Pixels!);
        Assert.NotEqual(version, texture.PixelVersion);
    }

    [Fact]
    public void Misuse_fails_with_a_clear_error()
    {
        var camera = World.CreateObject("camera").AddComponent<Camera>();
        var target = Textures.CreateRenderTarget(4, 4, "t");
        var wrongSize = Textures.Create(4, 5);
        var noPixels = Textures.CreateWithoutPixels(4, 4);

        // The message is checked as well as the type, since other misuse below throws the same
        // exception.
        Assert.Contains("no target", Assert.Throws<InvalidOperationException>(camera.Render).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => target.ReadPixels(wrongSize));
        Assert.Throws<InvalidOperationException>(() => target.ReadPixels(noPixels));

        camera.TargetTexture = target;
        // The camera still refers to the target, so Render must notice the release and not just a
        // missing target.
        target.Release();
        Assert.Throws<InvalidOperationException>(camera.Render);
        Assert.Throws<InvalidOperationException>(() => target.ReadPixelsToNewTexture());
        // The two plain textures remain; the released target is gone and the failed reads added
        // nothing.
        Assert.Equal(2, Textures.LiveCount);

        // A released target no longer sizes the view: the camera falls back to the screen.
        Assert.Equal(new Vector2(2f * 5f * 540f / 960f, 10f), camera.ViewSize);
    }

    /// <summary>
    /// Stands in for real drawing: Render only remembers the camera, and ReadPixels writes a fixed
    /// pattern with white at odd indexes, so three pixels read clear, white, clear.
    /// </summary>
    private sealed class StripeBackend : IRenderTargetBackend
    {
        public Camera? Rendered { get; private set; }

        public void Render(Camera camera, RenderTarget target) => Rendered = camera;

        public void ReadPixels(RenderTarget target, Color32[] destination)
        {
            for (var i = 0; i < destination.Length; i++)
                destination[i] = i % 2 == 1 ? Color32.White : Color32.Clear;
        }
    }
}
