using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Rendering;
using EngineColor = ChromaMerge.Engine.Rendering.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Draws a frame at the world's drawing step: the window cleared to the bar colour, the picture filled with
/// the main camera's background colour (or a soft gradient of it), the sprites as the main camera sees
/// them, then the UI; optionally saves the picture before it is shown. A frame after a rest that only a
/// deadline ended is not drawn at all when it would show the picture already on screen (see
/// <see cref="FramePicture"/>).
/// </summary>
public sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private const float GradientTop = 1.3f;
    private const float GradientBottom = 0.65f;
    private const float Bars = 0.45f;

    private readonly SpriteDrawer _sprites;
    private readonly UiDrawer _ui;
    private readonly TextDrawer _text;
    private readonly FramePicture _picture = new();
    private readonly CopyShader _copy = new();

    internal RaylibFrameRenderer(TextureSources sources)
    {
        _sprites = new SpriteDrawer(sources, _copy);
        _text = new TextDrawer(sources.Shared);
        _ui = new UiDrawer(sources, _text, _copy);
    }

    /// <summary>The width of a line of UI text at a font size, in canvas units, as the fonts draw it.</summary>
    public float MeasureText(string line, int fontSize, bool bold) => _text.Measure(line, fontSize, bold);

    /// <summary>Display pixels per window pixel (above 1 on a high-density display); text picks its glyphs by it.</summary>
    public float PixelDensity
    {
        get => _text.PixelDensity;
        set => _text.PixelDensity = float.IsFinite(value) && value >= 1f ? value : 1f;
    }

    /// <summary>
    /// Shades the picture's background from lighter at the top to darker at the bottom. Off by default: it
    /// is one more blended layer over the whole picture, which under software GL costs about as much as
    /// the whole board.
    /// </summary>
    public bool BackgroundGradient { get; set; }

    /// <summary>Where the picture sits in the window this frame; the host sets it before each frame.</summary>
    public PictureLayout Layout { get; set; } = PictureLayout.Fit(PictureLayout.DesignWidth, PictureLayout.DesignHeight);

    /// <summary>When set, the next frame is also written to this PNG file (absolute path), then it is cleared.</summary>
    public string? CapturePath { get; set; }

    /// <summary>The outcome of the last capture: null when it worked (or none was asked for), else what went wrong.</summary>
    public string? CaptureError { get; private set; }

    /// <summary>Sprite renderers and UI items drawn in the last frame.</summary>
    public int LastSpriteCount => _sprites.LastDrawnCount;

    public int LastUiCount => _ui.LastDrawnCount;

    /// <summary>Whether the last frame laid its UI from the kept picture.</summary>
    public bool LastUiKept => _ui.LastLaidKept;

    /// <summary>
    /// Draw static sorting layers, and a UI that stands still, from their kept pictures (on by default; the
    /// picture is the same to the last rounding on soft edges). Off draws them piece by piece, for comparing.
    /// </summary>
    public bool CacheStaticLayers
    {
        get => _sprites.CacheStaticLayers;
        set => _sprites.CacheStaticLayers = value;
    }

    /// <summary>
    /// Signs each frame's picture so that a frame after a deadline can be left undrawn when it would look the
    /// same (see <see cref="SkipNextIfUnchanged"/>); the host turns it on while its window may rest.
    /// </summary>
    public bool KeepsSignatures
    {
        get => _picture.KeepsSignatures;
        set => _picture.KeepsSignatures = value;
    }

    /// <summary>Frames left undrawn so far because they would have shown the picture already on screen.</summary>
    public long UndrawnFrames => _picture.Undrawn;

    /// <summary>Static layers drawn again into their kept picture in the last frame (0 while nothing in them changes).</summary>
    public int LastCacheRedraws => _sprites.LastCacheRedraws;

    // A kept picture has one texel per window pixel; where the display has more pixels than that, the layer
    // is drawn sprite by sprite so it stays as sharp as the rest.
    private static bool KeepsLayersAtFullDetail() =>
        RaylibApi.GetRenderWidth() == RaylibApi.GetScreenWidth() && RaylibApi.GetRenderHeight() == RaylibApi.GetScreenHeight();

    /// <summary>Frees the kept pictures; call while the window is open.</summary>
    public void Dispose()
    {
        _sprites.Dispose();
        _ui.Dispose();
        _copy.Dispose();
    }

    public void SkipNextIfUnchanged() => _picture.SkipNextIfUnchanged();

    /// <summary>The picture on screen is no longer known (the window lost it): the next frame is drawn.</summary>
    public void ForgetShownPicture() => _picture.Forget();

    /// <summary>Holds the frames to the window's rate just before each is handed over; null leaves them unpaced.</summary>
    internal FramePace? Pace { get; set; }

    /// <summary>
    /// When the last frame's drawing began, its wait for its time began, it was handed to the window, and the window
    /// gave the thread back (<see cref="System.Diagnostics.Stopwatch"/> ticks; all 0 when it drew nothing).
    /// </summary>
    internal (long DrawStart, long WaitStart, long PresentStart, long PresentEnd) LastTimes { get; private set; }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        LastTimes = default;
        var layout = Layout;
        var camera = Camera.Main(world);
        var background = camera?.BackgroundColor ?? ArtPalette.BackgroundBottom;
        var view = camera is null ? default : WorldView.Of(camera, layout.X, layout.Y, layout.Width, layout.Height);
        var sign = _picture.KeepsSignatures ? LayoutSignature(layout) : 0;
        if (!_picture.Collect(world, sign, mustDraw: CapturePath is not null))
            return;
        var opaque = background with { A = 1f };
        var letterboxed = layout.Width < layout.WindowWidth || layout.Height < layout.WindowHeight;
        var fullDetail = KeepsLayersAtFullDetail();
        if (camera is not null && !layout.IsEmpty)
            _sprites.Prepare(world, view, fullDetail, _picture.Sprites, BackgroundGradient ? null : ColorBytes.From(opaque));
        _ui.Prepare(world, layout, _picture.Ui, PixelDensity, CacheStaticLayers && fullDetail);
        RaylibApi.BeginDrawing();
        Blending.Begin();
        try
        {
            // A clear costs next to nothing; a drawn layer costs a full pass over its pixels.
            ColorClear.Run(ColorBytes.From(letterboxed || BackgroundGradient ? ColorBytes.Shade(opaque, Bars) : opaque));
            if (!layout.IsEmpty)
            {
                DrawBackdrop(layout, opaque, letterboxed);
                if (camera is not null)
                    _sprites.Draw(world, view);
                _ui.Draw(world, layout, _picture.Ui);
            }

            if (CapturePath is { } path)
            {
                CapturePath = null;
                CaptureError = Screenshot.TryWrite(path);
            }
        }
        catch
        {
            // Whatever reached the screen is not the picture signed.
            _picture.Forget();
            throw;
        }
        finally
        {
            Blending.End();
            var waitStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Pace?.Wait();
            var presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
            RaylibApi.EndDrawing();
            LastTimes = (drawStart, waitStart, presentStart, System.Diagnostics.Stopwatch.GetTimestamp());
            _picture.Sprites.Clear();
            _picture.Ui.Clear();
        }
    }

    /// <summary>What decides the frame's pixels besides the world: where the picture sits and how it is drawn.</summary>
    private ulong LayoutSignature(in PictureLayout layout)
    {
        var h = new PictureHash();
        layout.AddTo(ref h);
        h.Add(PixelDensity);
        h.Add(BackgroundGradient);
        return h.Value;
    }

    private void DrawBackdrop(in PictureLayout layout, EngineColor background, bool letterboxed)
    {
        if (BackgroundGradient)
        {
            RaylibApi.DrawRectangleGradientV(layout.X, layout.Y, layout.Width, layout.Height,
                ColorBytes.From(ColorBytes.Shade(background, GradientTop)), ColorBytes.From(ColorBytes.Shade(background, GradientBottom)));
        }
        else if (letterboxed)
        {
            RaylibApi.DrawRectangle(layout.X, layout.Y, layout.Width, layout.Height, ColorBytes.From(background));
        }
    }
}
