using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Audio;
using ChromaMerge.Engine.Raylib.Drawing;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Raylib.Input;
using ChromaMerge.Engine.Raylib.Platform;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// The game's window: opens it, owns everything Raylib holds for it (the shared texture, GPU copies,
/// audio), and runs the world's frames in it. Make the world with <see cref="Pointer"/>, <see cref="Attach"/>
/// it, then <see cref="Run"/>; disposing closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    // Half the design size: below it the cells and buttons get too small to hit.
    public const int MinWindowWidth = PictureLayout.DesignWidth / 2;
    public const int MinWindowHeight = PictureLayout.DesignHeight / 2;

    private readonly RaylibHostOptions _options;
    private readonly ILog _log;
    private readonly SharedTexture _shared;
    private readonly GpuTextures _gpu;
    private readonly RaylibRenderTargetBackend _targets;
    private RaylibAudioBackend? _audio;
    private WindowRest? _rest;
    private Task<PixelCanvas>? _icon;
    private bool _iconDrawn;
    private World? _world;
    private int _appliedFrameRate = -1;
    private bool _disposed;
    private bool _waitsForLaterSheets = true;
    private int _framesToCompaction = -1;
    private int _compactedUploads;
    private bool _shown;
    private WindowPlacement? _opened;
    private LaunchTexels? _cacheWrite;
    private Task? _cacheWriting;
    private readonly FrameLog? _frameLog = FrameLog.FromEnvironment();
    private readonly FramePace _pace = new();

    private RaylibHost(RaylibHostOptions options, SharedTexture shared, GpuTextures gpu, int artScale, ILog log)
    {
        _options = options;
        _log = log;
        _shared = shared;
        _gpu = gpu;
        ArtScale = artScale;
        var sources = new TextureSources(shared, gpu);
        Renderer = new RaylibFrameRenderer(sources) { Pace = _pace };
        _targets = new RaylibRenderTargetBackend(sources, gpu);
        Pointer = new RaylibPointerSource(() => Layout);
        Layout = PictureLayout.Fit(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
    }

    /// <summary>The mouse (or first touch) in the world's screen pixels; hand it to the world's constructor.</summary>
    public IPointerSource Pointer { get; }

    /// <summary>The window's keyboard; <see cref="Attach"/> hands it to a world that has no key source yet.</summary>
    public IKeySource Keys { get; } = new RaylibKeySource();

    public RaylibClipboard Clipboard { get; } = new();

    public RaylibFrameRenderer Renderer { get; }

    /// <summary>Where the picture sits in the window, as of the last frame.</summary>
    public PictureLayout Layout { get; private set; }

    /// <summary>The scale the art was generated at (1 for a 540 × 960 window at 1:1 pixels).</summary>
    public int ArtScale { get; }

    /// <summary>Times the window rested (drew nothing while waiting for input or a deadline) so far.</summary>
    public long Rests => _rest?.Count ?? 0;

    /// <summary>Whether sound goes to a real device (false under a virtual display).</summary>
    public bool HasAudioDevice => _audio is not null;

    /// <summary>False when neither DejaVu nor another system font loaded and text uses Raylib's built-in font.</summary>
    public bool HasTrueTypeFont => _shared.HasTrueTypeFont;

    /// <summary>Opens the window and prepares the art, fonts and audio; throws when no window can be opened.</summary>
    public static RaylibHost Open(RaylibHostOptions options, ILog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        // The display is looked for on a worker while the rest is set going; the window opens only once it is found.
        // .NET's standard error is made there too: the capture below needs it made first, and waits for it.
        var probing = Task.Run(() =>
        {
            _ = Console.Error;
            return (Problem: DisplayProbe.Problem(out var held), Held: held);
        });
        // Before the glyph sheets and the texels: their large scratch blocks then go back to the system when freed.
        NativeHeap.UseFixedMappingThreshold();
        // The libraries' own complaints (no sound card under a virtual display, say) belong in the log, not the terminal.
        NativeOutput.RouteRaylibLog(log);
        using var quiet = NativeOutput.CaptureStandardError(log, "native");
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until Show: its class and its place are set first, so it never shows (or groups) anywhere else.
        RaylibApi.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        // What the first frame draws from is made on workers while the window opens: the art and the glyph sheets of
        // the opening screens, composed into the shared texture's texels at 1:1 as most windows are (a high-density
        // window makes them again at its own scale); texels composed at an earlier launch of this build are read from
        // the cache instead. The sound device opens beside the window too. The large text sizes are rasterised once the
        // window is open and join after the first frame; the window's icon is drawn after it.
        var likelyTexels = Task.Run(() => LaunchTexels.Make(1, options.Cache, log, oneWorkerPerFace: true));
        var audio = options.EnableAudio ? Task.Run(() => RaylibAudioBackend.TryOpen(log)) : null;
        SharedTexture? shared = null;
        LaunchTexels? texels = null;
        Func<FontSheets>? laterFonts = null;
        IDisposable? keepDisplay = null;
        try
        {
            (var problem, keepDisplay) = probing.GetAwaiter().GetResult();
            if (problem is not null)
                throw new InvalidOperationException(problem);
            RaylibApi.InitWindow(Math.Max(MinWindowWidth, options.Width), Math.Max(MinWindowHeight, options.Height), options.Title);
            if (!RaylibApi.IsWindowReady())
                throw new InvalidOperationException("No window could be opened.");
            if (options.ClassName is { } className && !X11WindowClass.TrySet(options.Title, options.InstanceName ?? className, className))
                log.Debug("The window's class could not be set; it goes by its title.");
            var artScale = ArtScaleFor(RaylibApi.GetWindowScaleDPI().Y);
            if (SharedTexture.LaterFontPixelSizes(artScale) is { Count: > 0 } later)
                laterFonts = () => FontSheets.Rasterise(later, log);
            // Esc belongs to the game (it dismisses dialogs); closing is the window's job.
            RaylibApi.SetExitKey(KeyboardKey.Null);
            RaylibApi.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            // Mirrored sprites turn their quads over; nothing in 2D should vanish for facing away.
            Rlgl.DisableBackfaceCulling();
            texels = likelyTexels.GetAwaiter().GetResult();
            if (artScale != 1)
            {
                texels.Texels.Dispose();
                texels = null;
                texels = LaunchTexels.Make(artScale, options.Cache, log);
            }

            var made = texels;
            texels = null;
            shared = SharedTexture.Create(made.Texels, log, laterFonts);
            var host = new RaylibHost(options, shared, new GpuTextures(), artScale, log)
            {
                _rest = new WindowRest(options.Title),
                _cacheWrite = made.ToWrite is null ? null : made,
            };
            host._audio = AudioWithin(audio, AudioOpenLimit, log);
            host.ApplyFrameRate(options.FrameRateOverride ?? 60);
            return host;
        }
        catch
        {
            if (shared is not null)
            {
                shared.Dispose();
            }
            else
            {
                (texels ?? WaitQuietly(likelyTexels))?.Texels.Dispose();
            }

            WaitQuietly(audio)?.Dispose();
            if (RaylibApi.IsWindowReady())
                RaylibApi.CloseWindow();
            throw;
        }
        finally
        {
            // Held until the window has its own connection (see DisplayProbe).
            keepDisplay?.Dispose();
        }
    }

    /// <summary>A sound server that never answers must not hold the launch; the game then plays silently.</summary>
    private static readonly TimeSpan AudioOpenLimit = TimeSpan.FromSeconds(5);

    private static RaylibAudioBackend? AudioWithin(Task<RaylibAudioBackend?>? audio, TimeSpan limit, ILog log)
    {
        if (audio is null)
            return null;
        if (((IAsyncResult)audio).AsyncWaitHandle.WaitOne(limit))
        {
            if (audio.GetAwaiter().GetResult() is { } opened)
                return opened;
            log.Info("No audio device opened; the game plays silently.");
            return null;
        }

        log.Warning($"The sound device did not open within {limit.TotalSeconds:0} s; the game plays silently.");
        // Should it open after all, it is closed again: nothing plays through it.
        _ = audio.ContinueWith(static t => t.GetAwaiter().GetResult()?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return null;
    }

    private static T? WaitQuietly<T>(Task<T>? task)
        where T : class?
    {
        try
        {
            return task?.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static unsafe void SetWindowIcon(PixelCanvas icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            // The window system copies the pixels; the image points at our array, so Raylib must never free it.
            var image = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RaylibApi.SetWindowIcon(image);
        }
    }

    /// <summary>Art generated for this many window pixels per design pixel, within what the generator supports.</summary>
    public static int ArtScaleFor(float pixelsPerDesignPixel) =>
        float.IsFinite(pixelsPerDesignPixel) ? Math.Clamp((int)MathF.Ceiling(pixelsPerDesignPixel - 0.05f), 1, ArtSet.MaxScale) : 1;

    /// <summary>Connects the world to this window: its render targets, sound and screen size.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_world is not null && !ReferenceEquals(_world, world))
            throw new InvalidOperationException("This window already runs another world.");
        _world = world;
        world.KeySource ??= Keys;
        var textures = TextureRegistry.Of(world);
        textures.Backend = _targets;
        textures.TextPainter = new Fonts.RaylibTextPainter(world.Log);
        _gpu.Attach(textures);
        if (_audio is not null)
            AudioSystem.Of(world).Backend = _audio;
        Services.Clipboard.Of(world).Backend = Clipboard;
        UI.TextMeasure.Of(world).Backend = Renderer.MeasureText;
        UpdateLayout(world);
    }

    /// <summary>Runs frames until the window closes, the game quits, the frame limit or a stop request; then shuts the world down.</summary>
    public HostRunResult Run(World world, HostRun run)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(run);
        if (!ReferenceEquals(_world, world))
            Attach(world);
        var loop = BeginRun(world, run);
        using var wakeOnStop = loop.Rest is null ? default : run.Stop.Register(loop.Rest.Wake);
        HostStopReason? reason = null;
        try
        {
            while (reason is null)
                reason = Turn(world, run, loop);
        }
        finally
        {
            EndRun(world, loop);
        }

        return Result(run, loop, reason.Value);
    }

    /// <summary>What one run of the frame loop keeps between its turns.</summary>
    private sealed class RunLoop(WindowRest? rest)
    {
        public WindowRest? Rest { get; } = rest;
        public long RestsBefore { get; init; }
        public long UndrawnBefore { get; init; }
        public long Frames { get; set; }
        public bool Captured { get; set; }
        public string? ScreenshotError { get; set; }
    }

    // Only a player's run rests: one to a frame count or on a fixed step draws every frame, and the large text sizes
    // join right after its first frame, so it draws the same pictures every time; a player's run never waits for them.
    private RunLoop BeginRun(World world, HostRun run)
    {
        var rest = run.MayRest && run.MaxFrames is null && run.FixedStepClock is null ? _rest : null;
        var loop = new RunLoop(rest) { RestsBefore = rest?.Count ?? 0, UndrawnBefore = Renderer.UndrawnFrames };
        _waitsForLaterSheets = run.MaxFrames is not null || run.FixedStepClock is not null;
        if (rest is not null)
        {
            world.Waker = rest.Wake;
            rest.Begin();
            Renderer.KeepsSignatures = true;
        }

        return loop;
    }

    /// <summary>One turn of the loop: why the run stops at it, or null to go on.</summary>
    private HostStopReason? Turn(World world, HostRun run, RunLoop loop)
    {
        if (RaylibApi.WindowShouldClose() || loop.Rest?.WindowGone == true)
            return HostStopReason.WindowClosed;
        if (run.Stop.IsCancellationRequested)
            return HostStopReason.Interrupted;
        if (loop.Rest is { } rest && rest.WaitWhileMinimized(world))
        {
            // A restored window has lost its pixels: its first frame is drawn whatever it shows.
            Renderer.ForgetShownPicture();
            return null;
        }

        var last = run.MaxFrames is { } max && (loop.Frames + 1 >= max || run.FinishEarly.IsCancellationRequested);
        CountedFrame(world, run, loop, last);
        if (world.QuitRequested)
            return HostStopReason.QuitRequested;
        if (last)
            return HostStopReason.FrameLimit;
        RestWhileStill(world, run, loop.Rest);
        return null;
    }

    // The last frame of a run with a screenshot is captured as it is drawn.
    private void CountedFrame(World world, HostRun run, RunLoop loop, bool last)
    {
        var asked = last && run.ScreenshotPath is { } path ? path : run.CaptureAt?.Invoke(loop.Frames + 1);
        if (asked is not null)
            Renderer.CapturePath = asked;
        run.FixedStepClock?.Advance(run.FixedStep);
        RunFrame(world);
        loop.Frames++;
        if (asked is not null && !last && Renderer.CaptureError is { } error)
            loop.ScreenshotError ??= error;
        if (last && run.ScreenshotPath is not null)
        {
            loop.ScreenshotError = Renderer.CaptureError;
            loop.Captured = true;
        }
    }

    // A rest that only a deadline ended (the match timer's second, say) often changes nothing on screen. While large
    // text sizes are on their way the frames keep coming, so the first one after they come uses them; so do they while
    // the icon is on its way, or a window at rest would show none until the player moved the mouse.
    private void RestWhileStill(World world, HostRun run, WindowRest? rest)
    {
        if (run.Stop.IsCancellationRequested || rest is null || _shared.HasLaterSheets || _icon is not null)
            return;
        // A window that comes to rest before the launch's compaction would otherwise keep its scratch until it wakes.
        if (_framesToCompaction > 0 && _icon is null)
        {
            _framesToCompaction = 0;
            NativeHeap.CompactSoon();
        }

        if (rest.TryRest(world, _appliedFrameRate > 0 ? 1.0 / _appliedFrameRate : 0.0))
            Renderer.SkipNextIfUnchanged();
    }

    private void EndRun(World world, RunLoop loop)
    {
        if (loop.Rest is { } rest)
        {
            world.Waker = null;
            rest.End();
            Renderer.KeepsSignatures = false;
        }

        _waitsForLaterSheets = true;
        world.Shutdown();
        // GPU copies go while the window (and so the GL context) still exists.
        TextureRegistry.Of(world).ReleaseAll();
        _frameLog?.Write(_log);
    }

    private HostRunResult Result(HostRun run, RunLoop loop, HostStopReason reason)
    {
        var screenshotError = run.ScreenshotPath is not null && !loop.Captured
            ? $"the run ended after {loop.Frames} of {run.MaxFrames} frames, so no picture was taken"
            : loop.ScreenshotError;
        return new HostRunResult(reason, loop.Frames, screenshotError, loop.Rest is null ? 0 : loop.Rest.Count - loop.RestsBefore,
            Renderer.UndrawnFrames - loop.UndrawnBefore);
    }

    /// <summary>
    /// One frame of the world in the window: screen size, the world's frame (drawing at its step), then sound. The
    /// large text sizes join at the first frame that finds them made. Only a run to a frame count or on a fixed step
    /// (and frames run outside <see cref="Run"/>) waits for them, after its first frame.
    /// </summary>
    public void RunFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var start = _frameLog is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        if (!_shown)
            Show(null);
        _shared.StartLaterSheets();
        if (_shared.LaterSheetsReady)
            _shared.AddLaterSheets();
        ApplyFrameRate(_options.FrameRateOverride ?? world.TargetFrameRate);
        UpdateLayout(world);
        var worldStart = _frameLog is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        world.RunFrame(Renderer);
        WriteCacheAfterFirstFrame();

        AudioSystem.Of(world).Update();
        if (_waitsForLaterSheets && (_shared.HasLaterSheets || _shared.MayAddLaterSheets))
        {
            _shared.StartLaterSheets(now: true);
            _shared.AddLaterSheets();
        }
        // Drawn once the window shows its first picture, so it takes nothing from the launch.
        if (!_iconDrawn)
        {
            _iconDrawn = true;
            _icon = Task.Run(ArtSet.DrawWindowIcon);
        }
        else if (_icon is { IsCompleted: true } icon)
        {
            SetIcon(icon);
        }
        CompactAfterLaunch();
        if (_frameLog is not null)
        {
            var (drawStart, waitStart, presentStart, presentEnd) = Renderer.LastTimes;
            _frameLog.Add(start, worldStart, drawStart, waitStart, presentStart, presentEnd, System.Diagnostics.Stopwatch.GetTimestamp());
        }
    }

    // Texels composed at this launch go to the cache once the window shows them, on a worker: the first picture
    // never waits for the disk.
    private void WriteCacheAfterFirstFrame()
    {
        if (_cacheWrite is not { ToWrite: { } texels, Cache: { } cache, Key: { } key, Scale: var scale })
            return;
        _cacheWrite = null;
        _cacheWriting = Task.Run(() =>
        {
            try
            {
                cache.TryWrite(scale, key, texels);
            }
            catch (Exception e)
            {
                _log.Warning($"The launch cache could not be written: {e.Message}");
            }
        });
    }

    /// <summary>How long closing the window waits for the launch cache's write still on its way; past it the write is dropped (its temp file goes at a later launch).</summary>
    private static readonly TimeSpan CacheWriteAtClose = TimeSpan.FromSeconds(2);

    /// <summary>Frames from the launch's last texture upload to the heaps' compaction: the opening's first animations are over by then.</summary>
    internal const int FramesFromLaunchToCompaction = 90;

    // The launch leaves its scratch behind (the art's canvases, the texels of each upload, the glyph work): once
    // the last sheets are in and the icon set, the heaps are compacted once, on a worker.
    private void CompactAfterLaunch()
    {
        // Later sheets that join on demand leave a launch's worth of scratch again.
        if (_shared.Uploads != _compactedUploads)
        {
            _compactedUploads = _shared.Uploads;
            _framesToCompaction = -1;
        }

        if (_framesToCompaction == 0 || _shared.HasLaterSheets || _icon is not null)
            return;
        if (_framesToCompaction < 0)
            _framesToCompaction = FramesFromLaunchToCompaction;
        if (--_framesToCompaction == 0)
            NativeHeap.CompactSoon();
    }

    /// <summary>
    /// Shows the window, at <paramref name="placement"/> fitted to the monitors there are now (wholly on one of them), or
    /// where it opened. The first frame shows a window not shown yet at its opening place.
    /// </summary>
    public void Show(WindowPlacement? placement)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_shown)
            return;
        _shown = true;
        WindowPlacement? placed = null;
        if (placement is not null)
        {
            var monitors = new List<ScreenArea>();
            for (var i = 0; i < RaylibApi.GetMonitorCount(); i++)
            {
                var at = RaylibApi.GetMonitorPosition(i);
                monitors.Add(new ScreenArea((int)at.X, (int)at.Y, RaylibApi.GetMonitorWidth(i), RaylibApi.GetMonitorHeight(i)));
            }

            placed = placement.FitTo(monitors, MinWindowWidth, MinWindowHeight);
            RaylibApi.SetWindowSize(placed.Width, placed.Height);
            if (placed is { X: { } x, Y: { } y })
                RaylibApi.SetWindowPosition(x, y);
        }

        _opened = placed ?? Current();
        RaylibApi.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placed is { Maximized: true })
            RaylibApi.MaximizeWindow();
    }

    /// <summary>
    /// Where the window is now, to open it there at the next launch. A maximised window keeps the size and place it
    /// had before, marked maximised; a minimised or full-screen one says nothing (null).
    /// </summary>
    public WindowPlacement? CurrentPlacement()
    {
        if (_disposed || !_shown || RaylibApi.IsWindowMinimized() || RaylibApi.IsWindowFullscreen())
            return null;
        return RaylibApi.IsWindowMaximized() ? (_opened ?? Current()) with { Maximized = true } : Current();
    }

    private static WindowPlacement Current()
    {
        var at = RaylibApi.GetWindowPosition();
        return new WindowPlacement(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    // The window has a picture to show before its icon: the icon is set at the first frame that finds it drawn.
    private void SetIcon(Task<PixelCanvas> icon)
    {
        _icon = null;
        try
        {
            SetWindowIcon(icon.GetAwaiter().GetResult());
        }
        catch (Exception e)
        {
            _log.Warning($"The window's icon could not be drawn: {e.Message}");
        }
    }

    /// <summary>A frame with nothing but the clear, as a baseline for frame costs.</summary>
    public void DrawEmptyFrame()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(new Raylib_cs.Color(14, 22, 48, 255));
        RaylibApi.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_world is not null)
        {
            var textures = TextureRegistry.Of(_world);
            if (ReferenceEquals(textures.Backend, _targets))
                textures.Backend = HeadlessRenderTargetBackend.Instance;
            if (_audio is not null)
            {
                var sound = AudioSystem.Of(_world);
                if (ReferenceEquals(sound.Backend, _audio))
                    sound.Backend = new SilentAudioBackend(_world.Time);
            }

            var clipboard = Services.Clipboard.Of(_world);
            if (ReferenceEquals(clipboard.Backend, Clipboard))
                clipboard.Backend = new MemoryClipboard();
        }

        _rest?.Dispose();
        // A short run would otherwise end in the middle of writing the cache.
        _cacheWriting?.Wait(CacheWriteAtClose);
        Renderer.Dispose();
        _gpu.Dispose();
        _audio?.Dispose();
        _audio = null;
        _shared.Dispose();
        RaylibApi.CloseWindow();
    }

    private void UpdateLayout(World world)
    {
        var (width, height) = (RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        // The minimum is only a hint to the window manager; without one (or with one that ignores it) the
        // window can still be made smaller, so it is grown back here.
        if (width > 0 && height > 0 && (width < MinWindowWidth || height < MinWindowHeight) && !RaylibApi.IsWindowMinimized())
        {
            (width, height) = (Math.Max(width, MinWindowWidth), Math.Max(height, MinWindowHeight));
            RaylibApi.SetWindowSize(width, height);
        }

        var layout = PictureLayout.Fit(width, height);
        Layout = layout;
        Renderer.Layout = layout;
        var screenWidth = RaylibApi.GetScreenWidth();
        Renderer.PixelDensity = screenWidth > 0 ? (float)RaylibApi.GetRenderWidth() / screenWidth : 1f;
        // A minimised window has no picture; the world keeps its last size meanwhile.
        if (layout.IsEmpty)
            return;
        world.ScreenWidth = layout.Width;
        world.ScreenHeight = layout.Height;
    }

    private void ApplyFrameRate(int framesPerSecond)
    {
        var fps = Math.Max(0, framesPerSecond);
        if (fps == _appliedFrameRate)
            return;
        _appliedFrameRate = fps;
        // The frames keep their own schedule (see FramePace); Raylib's pace would wait on top of it.
        RaylibApi.SetTargetFPS(0);
        _pace.SetRate(fps);
    }
}
