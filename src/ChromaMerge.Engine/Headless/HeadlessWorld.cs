using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Headless;

/// <summary>
/// A world without a window, stepped frame by frame with a fixed frame time, for tests, benchmarks and the
/// headless game. Owns a temporary data folder unless one is given.
/// </summary>
public sealed partial class HeadlessWorld : IDisposable
{
    private readonly string? _ownedFolder;

    /// <param name="backgroundWrites">Save and preference writes go through a <see cref="Storage.DiskWriter"/>, as in the app.</param>
    /// <param name="urls">The link opener; the logging stand-in when null.</param>
    public HeadlessWorld(string? dataFolder = null, float frameTime = 1f / 60f, int seed = 1, bool rethrowExceptions = true,
        bool backgroundWrites = false, Func<ILog, IUrlOpener>? urls = null)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be positive.");
        if (dataFolder is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "chromamerge-" + Guid.NewGuid().ToString("N"));
            dataFolder = _ownedFolder;
        }

        Services = EngineServices.ForTests(dataFolder, seed, backgroundWrites, urls);
        Clock = Services.ManualClock!;
        Log = Services.MemoryLog!;
        FrameTime = frameTime;
        World = new World(Services, Pointer) { RethrowExceptions = rethrowExceptions, KeySource = Keys };
    }

    public World World { get; }

    public EngineServices Services { get; }

    public ManualClock Clock { get; }

    public MemoryLogSink Log { get; }

    public ScriptedPointer Pointer { get; } = new();

    public ScriptedKeys Keys { get; } = new();

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>Drawn into at each frame's drawing step, when set.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public float TimeScale
    {
        get => World.Time.TimeScale;
        set => World.Time.TimeScale = value;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            World.RunFrame(Renderer);
        }
    }

    /// <summary>
    /// What a window host does when the world can rest: nothing for <paramref name="seconds"/> of real time,
    /// then one frame (as input or a deadline would bring). A key source that needs looking at (a gamepad) is
    /// looked at once a frame's time, as the window does, and a key it has waiting ends the rest there.
    /// Returns the seconds rested.
    /// </summary>
    public double Rest(double seconds)
    {
        World.BeginRest();
        var rested = Wait(seconds, out _);
        World.RunFrame(Renderer);
        return rested;
    }

    /// <summary>
    /// What a window host does when the world can rest until a deadline: nothing until it is due, then one
    /// frame that only the deadline woke (which the renderer may leave undrawn). A key waiting on a device that
    /// needs looking at ends the rest early, and that frame is drawn. Returns the seconds rested.
    /// </summary>
    public double RestUntilDeadline()
    {
        if (!World.CanRest(out var seconds) || !double.IsFinite(seconds))
            throw new InvalidOperationException("The world cannot rest until a deadline now: something moves, or nothing waits on time.");
        World.BeginRest();
        var rested = Wait(seconds, out var keyWaiting);
        if (!keyWaiting)
            Renderer?.SkipNextIfUnchanged();
        World.RunFrame(Renderer);
        return rested;
    }

    private double Wait(double seconds, out bool keyWaiting)
    {
        if (!(seconds >= 0) || !double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A headless rest lasts a finite time.");
        keyWaiting = false;
        if (World.KeySource is not { NeedsLooking: true } keys)
        {
            Clock.Advance(seconds);
            return seconds;
        }

        var rested = 0.0;
        while (rested < seconds && !keyWaiting)
        {
            var slice = Math.Min(FrameTime, seconds - rested);
            Clock.Advance(slice);
            rested += slice;
            keyWaiting = keys.HasKeyWaiting();
        }

        return rested;
    }

    /// <summary>Whether the world could rest now (see <see cref="World.CanRest"/>).</summary>
    public bool CanRest => World.CanRest(out _);

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; returns false if it did not within the bound.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    public void Press(Vector2 screen) => Pointer.Press(screen);

    public void MoveTo(Vector2 screen) => Pointer.MoveTo(screen);

    public void Release(Vector2 screen) => Pointer.Release(screen);

    /// <summary>The key goes down in the next frame.</summary>
    public void PressKey(Key key) => Keys.Press(key);

    public void Dispose()
    {
        World.Shutdown();
        Services.Writer?.Dispose();
        if (_ownedFolder is not null)
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
