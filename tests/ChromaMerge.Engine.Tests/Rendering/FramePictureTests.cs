/*
 * Checks when a frame may skip drawing because the picture on screen is still right. The
 * constructor builds a scene with a sprite, a mask, UI graphics and a camera feeding a render
 * target, starts a one-second ticker and steps once, so that a first picture exists to compare
 * with. Tests then rest until the ticker's deadline, let its callback change something or nothing,
 * and read the renderer's Drawn and Undrawn counts. The last tests drive the picture's skip
 * decision directly and cover a world without deadlines.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.Rendering;

/// <summary>A frame that only a deadline woke is drawn when its picture changed, and only then.</summary>
public sealed class FramePictureTests : IDisposable
{
    /// <summary>
    /// With 0.1 seconds a frame, the constructor's step leaves 0.9 seconds to the ticker's first
    /// deadline.
    /// </summary>
    private readonly HeadlessWorld _host = new(frameTime: 0.1f);
    private readonly HeadlessFrameRenderer _renderer = new();
    private readonly Camera _camera;
    private readonly Texture _texture;
    private readonly SpriteRenderer _sprite;
    private readonly SpriteMask _mask;
    private readonly Text _text;
    private readonly Image _image;
    private readonly RawImage _raw;
    private readonly Camera _targetCamera;
    private readonly Ticker _ticker;

    public FramePictureTests()
    {
        // The renderer must be in place before the step at the end, which has to count as the
        // first drawn picture.
        _host.Renderer = _renderer;
        _camera = World.CreateObject("camera").AddComponent<Camera>(c => c.IsTaggedMain = true);
        _texture = TextureRegistry.Of(World).Create(4, 4, "pixels");
        _sprite = World.CreateObject("sprite").AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(_texture));
        _mask = World.CreateObject("mask").AddComponent<SpriteMask>(m => m.Sprite = new Sprite("cell", 10, 10));
        var canvas = World.CreateObject("canvas").AddComponent<Canvas>();
        _text = UiChild<Text>(canvas, "text", t => t.Value = "0");
        _image = UiChild<Image>(canvas, "image", i =>
        {
            i.Type = ImageType.Filled;
            i.FillAmount = 0.5f;
        });
        // The raw image shows the texture this target camera draws into, so rendering the target
        // again changes the visible picture although no component on screen was touched.
        var target = TextureRegistry.Of(World).CreateRenderTarget(8, 8, "target");
        _targetCamera = World.CreateObject("target camera").AddComponent<Camera>(c => c.TargetTexture = target);
        _raw = UiChild<RawImage>(canvas, "raw", r => r.Texture = target.Texture);
        _ticker = World.CreateObject("ticker").AddComponent<Ticker>();
        _ticker.StartRoutine(_ticker.CountSeconds());
        _host.Step();
    }

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>Counts seconds as a match timer does, and does whatever a test gives it on each.</summary>
    private sealed class Ticker : Component
    {
        public int Seconds { get; private set; }

        /// <summary>
        /// Runs inside the routine that the deadline wakes, so a change made here belongs to that
        /// same frame. While it is null, a second only raises the count.
        /// </summary>
        public Action? OnSecond { get; set; }

        public IEnumerator<Wait> CountSeconds()
        {
            // Never ends by itself, so a deadline is pending until the routine is stopped;
            // RestUntilDeadline depends on that.
            while (true)
            {
                yield return Wait.Seconds(1f);
                Seconds++;
                OnSecond?.Invoke();
            }
        }
    }

    private T UiChild<T>(Canvas canvas, string name, Action<T> setUp)
        where T : Graphic, new()
    {
        // The RectTransform goes on before the graphic, so that the graphic finds it already there
        // when it joins the object.
        var obj = World.CreateObject(name, canvas.Object);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent(setUp);
    }

    [Fact]
    public void A_deadline_that_only_counts_a_second_draws_nothing_and_the_count_goes_on()
    {
        // The constructor has already drawn a frame, so tests compare against a starting count and
        // not against zero.
        var drawn = _renderer.Drawn;

        var rested = 0.0;
        for (var i = 0; i < 3; i++)
            rested += _host.RestUntilDeadline();

        // The first rest begins a frame after the count started.
        Assert.Equal(2.9, rested, 3);
        Assert.Equal(3, _ticker.Seconds);
        Assert.Equal(drawn, _renderer.Drawn);
        // One undrawn frame for each of the three rests: the routine ran each time, only the
        // drawing was left out.
        Assert.Equal(3, _renderer.Undrawn);
    }

    // Each change is made by the routine the deadline wakes, so the frame it wakes shows it.
    public static TheoryData<string> PictureChanges =>
    [
        "sprite moved", "sprite turned", "sprite scaled", "sprite colour", "sprite swapped", "sprite flipped", "renderer disabled",
        "renderer added", "object deactivated", "texture pixels applied", "mask moved", "text value", "text outline",
        "graphic colour", "fill amount", "image sprite", "raw image area", "render target drawn", "camera moved",
        "camera zoomed", "camera background", "screen size",
    ];

    [Theory]
    [MemberData(nameof(PictureChanges))]
    public void A_deadline_that_changes_the_picture_draws_it(string change)
    {
        // The switch only picks the action; it runs later, when the deadline wakes the ticker. The
        // swapped sprite uses the same texture as before, so a new sprite object alone must count
        // as a change. An unknown name throws here, so a case listed without an action fails
        // instead of passing quietly.
        _ticker.OnSecond = change switch
        {
            "sprite moved" => () => _sprite.Transform.Position += new Vector3(0.01f, 0f, 0f),
            "sprite turned" => () => _sprite.Transform.LocalRotation = 10f,
            "sprite scaled" => () => _sprite.Transform.LocalScale = new Vector3(1.5f, 1f, 1f),
            "sprite colour" => () => _sprite.Color = new Color(1f, 0.5f, 0.5f),
            "sprite swapped" => () => _sprite.Sprite = new Sprite(_texture),
            "sprite flipped" => () => _sprite.FlipX = true,
            "renderer disabled" => () => _sprite.Enabled = false,
            "renderer added" => () => World.CreateObject("new").AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("cell", 10, 10)),
            "object deactivated" => () => _text.Object.SetActive(false),
            "texture pixels applied" => () =>
            {
                // Both calls belong to the case: the pixel is set and then applied within the
                // frame that must show it.
                _texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
                _texture.Apply();
            },
            "mask moved" => () => _mask.Transform.Position += new Vector3(0f, 0.5f, 0f),
            "text value" => () => _text.Value = "1",
            "text outline" => () => _text.OutlineColor = Color.Black,
            "graphic colour" => () => _image.Color = new Color(0.2f, 0.4f, 0.6f),
            "fill amount" => () => _image.FillAmount = 0.75f,
            "image sprite" => () => _image.Sprite = new Sprite("cell", 10, 10),
            "raw image area" => () => _raw.UvRect = new UiRect(0f, 0f, 0.5f, 0.5f),
            "render target drawn" => () => _targetCamera.Render(),
            "camera moved" => () => _camera.Transform.Position += new Vector3(1f, 0f, 0f),
            "camera zoomed" => () => _camera.OrthographicSize *= 2f,
            "camera background" => () => _camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f),
            "screen size" => () => World.ScreenWidth += 10,
            _ => throw new ArgumentOutOfRangeException(nameof(change), change, null),
        };
        var drawn = _renderer.Drawn;

        _host.RestUntilDeadline();

        // Exactly one more frame: the change must be drawn once, and the woken frame must not also
        // be counted as skipped.
        Assert.Equal(drawn + 1, _renderer.Drawn);
        Assert.Equal(0, _renderer.Undrawn);
    }

    [Fact]
    public void A_change_made_after_the_last_drawing_is_drawn_by_the_next_frame_before_any_rest()
    {
        // An end-of-frame routine runs after the frame's drawing: the picture on screen is the one before it.
        _ticker.StartRoutine(RecolourAfterDrawing());
        _host.Step();
        var drawn = _renderer.Drawn;
        // The step drew the old colour and the routine then changed it, so the screen is stale.
        // Resting now would leave the old picture up, hence CanRest must be false.
        Assert.False(_renderer.ShowsCurrentPicture(World));
        Assert.False(_host.CanRest);

        _host.Step();

        Assert.Equal(drawn + 1, _renderer.Drawn);
        Assert.True(_renderer.ShowsCurrentPicture(World));
        // The step above caught up with the change, so this deadline finds nothing new and goes
        // undrawn.
        _host.RestUntilDeadline();
        Assert.Equal(drawn + 1, _renderer.Drawn);
        Assert.Equal(1, _renderer.Undrawn);
    }

    private IEnumerator<Wait> RecolourAfterDrawing()
    {
        // Resumes after the frame has been drawn, which is what makes the colour change too late
        // for that frame.
        yield return Wait.EndOfFrame;
        _sprite.Color = new Color(0f, 1f, 0f);
    }

    [Fact]
    public void Frames_that_no_deadline_woke_are_drawn_even_when_nothing_changed()
    {
        var drawn = _renderer.Drawn;

        // Stops short of the deadline 0.9 seconds away, so no routine causes the frame that
        // follows. That frame and the two steps make the three expected drawings.
        _host.Rest(0.3);
        _host.Step(2);

        Assert.Equal(drawn + 3, _renderer.Drawn);
        Assert.Equal(0, _renderer.Undrawn);
    }

    [Fact]
    public void Without_signatures_every_frame_is_drawn_and_the_first_one_signed_after_them_too()
    {
        _renderer.Picture.KeepsSignatures = false;
        var drawn = _renderer.Drawn;

        _host.RestUntilDeadline();
        // With signatures off there is nothing to compare, so the woken frame was drawn and the
        // signature reads 0.
        Assert.Equal(0UL, _renderer.Picture.Signature);
        _renderer.Picture.KeepsSignatures = true;
        // The first signed frame has no earlier signature to match and is drawn; the second
        // matches it and is skipped. That gives two drawn and one undrawn over the three rests.
        _host.RestUntilDeadline();
        _host.RestUntilDeadline();

        Assert.Equal(drawn + 2, _renderer.Drawn);
        Assert.Equal(1, _renderer.Undrawn);
    }

    [Fact]
    public void An_unchanged_frame_that_must_be_drawn_is_and_a_forgotten_picture_is_drawn_again()
    {
        var picture = _renderer.Picture;

        picture.SkipNextIfUnchanged();
        // Collect returns whether the frame is to be drawn; mustDraw overrides the skip request
        // made just before it.
        Assert.True(picture.Collect(World, view: 0, mustDraw: true));
        picture.SkipNextIfUnchanged();
        Assert.False(picture.Collect(World, view: 0));
        // A skipped frame must leave both lists empty, not holding the items of the previous one.
        Assert.Equal(0, picture.Sprites.Count + picture.Ui.Count);
        picture.Forget();
        picture.SkipNextIfUnchanged();
        Assert.True(picture.Collect(World, view: 0));
        picture.SkipNextIfUnchanged();
        // The scene is the same as in the call before, but another view number makes it a
        // different picture.
        Assert.True(picture.Collect(World, view: 1));
    }

    [Fact]
    public void A_world_with_nothing_on_time_cannot_rest_until_a_deadline()
    {
        // The ticker held the only timed wait, so with it gone a rest would have no end; the host
        // must throw instead of waiting.
        _ticker.StopAllRoutines();
        _host.Step();

        Assert.Throws<InvalidOperationException>(() => _host.RestUntilDeadline());
    }
}
