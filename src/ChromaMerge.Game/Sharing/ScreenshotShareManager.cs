using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// Takes the pictures of the finished board: the board alone for the game-over preview (and the score card made
/// from it), and, only when <see cref="share"/> asks for one, the board framed by the sticker layout. It owns what
/// it makes: a picture is released when the next one replaces it, and the pictures and its cameras' targets go with
/// the manager. Each picture is read back once, into the pixels of the one it replaces, so a game over allocates no
/// picture-sized buffer after the first.
/// </summary>
public sealed class ScreenshotShareManager : Component
{
    public const string MainScreenshotName = "main_screenshot";
    public const string StickerScreenshotName = "share_sticker_screenshot";
    public const string ScoreCardName = "score_card";

    public static ScreenshotShareManager? instance
    {
        get => WorldInstance<ScreenshotShareManager>.Current;
        set => WorldInstance<ScreenshotShareManager>.Current = value;
    }

    public ShareSticker? shareSticker;

    /// <summary>Renders the board into its own target; kept inactive except while a picture is taken.</summary>
    public Camera? screenshotCamera;

    /// <summary>The last board picture.</summary>
    public Texture? mainScreenshot;

    /// <summary>The sticker picture of the last board picture, once a share has asked for it; null until then.</summary>
    public Texture? shareStickerScreenshot;

    /// <summary>Whether sharing sends the sticker picture or a capture of the whole screen.</summary>
    public bool useSticker = true;

    // The shared card of the last game over, kept for every share of it. In a window it is composed on a worker as
    // soon as the board picture is taken (its words take a while to paint), so a share finds it ready; a share that
    // comes first, or one without a window's painter, composes it in its own frame.
    private Color32[]? _cardPixels;
    private CardJob? _cardJob;

    // The pixels of the last pictures, handed to their successors once those are released.
    private Color32[]? _mainPixels;
    private Color32[]? _stickerPixels;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<ScreenshotShareManager>.Release(this);
        Release(ref mainScreenshot);
        Release(ref shareStickerScreenshot);
        _mainPixels = null;
        _stickerPixels = null;
        _cardPixels = null;
        _cardJob = null;
        screenshotCamera?.TargetTexture?.Release();
        shareSticker?.screenshotCamera?.TargetTexture?.Release();
    }

    /// <summary>
    /// A fresh board picture and the score card from it. The Share button sends the card, so no sticker is made
    /// here; the one of an earlier board goes, and <see cref="share"/> makes a new one if it is asked for.
    /// </summary>
    public IEnumerator<Wait> init()
    {
        yield return Wait.For(InitializeMainScreenshot());
        Release(ref shareStickerScreenshot);
        _cardPixels = null;
        _cardJob = StartScoreCard();
    }

    /// <summary>
    /// A new texture with the designed score card of the last game over (1080 × 1080: the game's name, the final
    /// board, score, best, date and a daily's day), which the caller releases and never draws into: its pixels are
    /// the kept card's. Composed the first time it is asked for after a game over, then kept in memory.
    /// </summary>
    public Texture NewScoreCard()
    {
        if (_cardPixels is null && _cardJob?.Pixels is { } ready)
            _cardPixels = ready;
        if (_cardPixels is null)
        {
            var board = mainScreenshot is { IsReleased: false, Pixels: { } pixels } main ? (pixels, main.Width, main.Height) : (null, 0, 0);
            _cardPixels = ScoreCard.Compose(ScoreCard.ContentFor(World), board.Item1, board.Item2, board.Item3, TextureRegistry.Of(World).TextPainter);
        }

        // Over the kept pixels, not a copy: the share dialog copies what it shows, and two 4.6 MB copies in the share's
        // frame were enough to set off a full collection there.
        return TextureRegistry.Of(World).Create(ScoreCard.Size, ScoreCard.Size, _cardPixels, ScoreCardName);
    }

    public IEnumerator<Wait> InitializeMainScreenshot()
    {
        var camera = screenshotCamera;
        if (camera is null || camera.IsDestroyed || camera.TargetTexture is null)
        {
            World.Log.Warning("No screenshot camera with a target: no board picture is taken.");
            yield break;
        }

        camera.Object.SetActive(true);
        yield return Wait.EndOfFrame;
        // Drawn after this frame's picture, so it shows the board exactly as the player last saw it.
        if (camera.Exists() && camera.TargetTexture is { IsReleased: false } target)
        {
            camera.Render();
            Retake(ref mainScreenshot, ref _mainPixels, target, MainScreenshotName);
        }

        yield return Wait.EndOfFrame;
        if (camera.Exists())
            camera.Object.SetActive(false);
    }

    public IEnumerator<Wait> InitializeShareStickerScreenshot()
    {
        var sticker = shareSticker;
        if (!sticker.Exists())
            yield break;
        sticker.Object.SetActive(true);
        sticker.ReplacePlaceholder(mainScreenshot);
        yield return Wait.EndOfFrame;
        var camera = sticker.screenshotCamera;
        if (sticker.Exists() && camera.Exists() && camera.TargetTexture is { IsReleased: false } target)
        {
            camera.Render();
            Retake(ref shareStickerScreenshot, ref _stickerPixels, target, StickerScreenshotName);
        }

        yield return Wait.EndOfFrame;
        if (sticker.Exists())
            sticker.Object.SetActive(false);
    }

    // Only where words are painted: without them the card is quick to make in the share's frame.
    private CardJob? StartScoreCard()
    {
        if (TextureRegistry.Of(World).TextPainter is not { } painter)
            return null;
        var content = ScoreCard.ContentFor(World);
        // A copy: the board picture's pixels are read over by the next game over.
        var board = mainScreenshot is { IsReleased: false, Pixels: { } pixels } main ? ((Color32[])pixels.Clone(), main.Width, main.Height) : (null, 0, 0);
        var job = new CardJob();
        var log = World.Log;
        _ = Task.Run(() =>
        {
            try
            {
                job.Pixels = ScoreCard.Compose(content, board.Item1, board.Item2, board.Item3, painter);
            }
            catch (Exception e)
            {
                log.Warning($"The score card was not made ahead of its share: {e.Message}");
            }
        });
        return job;
    }

    /// <summary>A card made on a worker; its pixels appear whole, once.</summary>
    private sealed class CardJob
    {
        private Color32[]? _pixels;

        public Color32[]? Pixels
        {
            get => Volatile.Read(ref _pixels);
            set => Volatile.Write(ref _pixels, value);
        }
    }

    /// <summary>
    /// Hands a picture and <paramref name="shareMessage"/> to the share package: the sticker picture of the last
    /// board picture (made now, the first time it is asked for), or with <see cref="useSticker"/> off a capture
    /// taken at the end of this frame.
    /// </summary>
    public IEnumerator<Wait> share(string shareMessage)
    {
        ArgumentNullException.ThrowIfNull(shareMessage);
        if (useSticker)
        {
            if (shareStickerScreenshot is null && mainScreenshot is { IsReleased: false })
                yield return Wait.For(InitializeShareStickerScreenshot());
            NativeShare.Of(World).ShareTexture(shareStickerScreenshot, shareMessage);
            yield break;
        }

        yield return Wait.EndOfFrame;
        var capture = TakeScreenshotFromEntireScreen();
        if (capture is null)
        {
            World.Log.Warning("No main camera: nothing is captured to share.");
            NativeShare.Of(World).ShareTexture(null, shareMessage);
            yield break;
        }

        // The share package keeps a copy of its own.
        NativeShare.Of(World).ShareTexture(capture, shareMessage);
        capture.Release();
    }

    /// <summary>
    /// A new screen-sized texture with what the main camera shows (the board and the pieces; screens are drawn by
    /// the window alone), which the caller owns; null without a main camera.
    /// </summary>
    public Texture? TakeScreenshotFromEntireScreen()
    {
        var camera = Camera.Main(World);
        if (camera is null)
            return null;
        var textures = TextureRegistry.Of(World);
        var target = textures.CreateRenderTarget(Math.Max(1, World.ScreenWidth), Math.Max(1, World.ScreenHeight), "entire_screen_capture");
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            return target.ReadPixelsToNewTexture("entire_screen_screenshot");
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Release();
        }
    }

    /// <summary>
    /// A new texture of <paramref name="area"/>'s rectangle (its lower-left corner and whole-pixel size) from what
    /// the main camera shows, which the caller owns; the whole screen without an area; null without a main camera.
    /// </summary>
    public Texture? TakeScreenshotFromScreenArea(ScreenArea? area)
    {
        if (!area.Exists())
            return TakeScreenshotFromEntireScreen();
        if (area.width <= 0 || area.height <= 0)
        {
            World.Log.Warning($"Screen area '{area.Object.Name}' is {area.width}x{area.height} pixels: nothing to capture.");
            return null;
        }

        var screen = TakeScreenshotFromEntireScreen();
        if (screen is null)
            return null;
        try
        {
            return CopyArea(TextureRegistry.Of(World), screen, area.bottomLeft, area.width, area.height, "screen_area_screenshot");
        }
        finally
        {
            screen.Release();
        }
    }

    /// <summary>
    /// A new texture of the <paramref name="width"/> × <paramref name="height"/> rectangle of <paramref name="screen"/>
    /// whose lower-left corner is <paramref name="bottomLeft"/> in screen pixels (origin bottom left); what lies off
    /// the screen stays clear.
    /// </summary>
    public static Texture CopyArea(TextureRegistry textures, Texture screen, Vector2 bottomLeft, int width, int height, string name = "")
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(screen);
        var picture = textures.Create(width, height, name);
        var left = (int)bottomLeft.X;
        var bottom = (int)bottomLeft.Y;
        for (var y = 0; y < height; y++)
        {
            // Screen rows count up from the bottom; texture rows down from the top.
            var screenRow = screen.Height - 1 - (bottom + height - 1 - y);
            if (screenRow < 0 || screenRow >= screen.Height)
                continue;
            for (var x = 0; x < width; x++)
            {
                var screenColumn = left + x;
                if (screenColumn >= 0 && screenColumn < screen.Width)
                    picture.SetPixel(x, y, screen.GetPixel(screenColumn, screenRow));
            }
        }

        picture.Apply();
        return picture;
    }

    /// <summary>A new texture with the target's picture; the caller owns it.</summary>
    public static Texture TakeScreenshotFromRenderTexture(RenderTarget renderTexture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        return renderTexture.ReadPixelsToNewTexture(name);
    }

    // The old picture is released before its pixels are read over, so nothing ever shows a half-read picture, and
    // nothing leaks per game over. A failed read leaves no picture rather than a stale one.
    private static void Retake(ref Texture? slot, ref Color32[]? pixels, RenderTarget target, string name)
    {
        Release(ref slot);
        if (pixels is null || pixels.Length != target.Width * target.Height)
            pixels = new Color32[target.Width * target.Height];
        slot = target.ReadPixelsToNewTexture(pixels, name);
    }

    private static void Release(ref Texture? slot)
    {
        slot?.Release();
        slot = null;
    }
}
