namespace ChromaMerge.Engine.Core;

/// <summary>
/// Resting: between frames the world tells its host whether the next frame could look any different from
/// the last one. When nothing can move by itself, a window host stops drawing and waits for input, a window
/// change, <see cref="RequestFrame"/> or the earliest routine deadline, instead of presenting the same
/// picture again. The world judges from its own state, so every screen rests without code of its own:
/// routines show what they wait for, and a component that moves the picture in its frame tick says so with
/// <see cref="Component.Animating"/>.
/// </summary>
public sealed partial class World
{
    private readonly List<Component> _animating = [];
    private int _frameRequested;
    private int _frameScreenWidth = -1;
    private int _frameScreenHeight = -1;
    private bool _changedAfterDrawing;
    private Action? _waker;

    /// <summary>
    /// The host's way to end a rest early; called from any thread by <see cref="RequestFrame"/>. A host that
    /// never rests leaves it unset.
    /// </summary>
    public Action? Waker
    {
        get => Volatile.Read(ref _waker);
        set => Volatile.Write(ref _waker, value);
    }

    /// <summary>
    /// Between frames: true when no frame could differ from the last one until input comes, the window
    /// changes, <see cref="RequestFrame"/> is called or <paramref name="seconds"/> of real time pass (infinity
    /// when no routine waits on time). False while anything moves: a routine waiting on a frame, the end of
    /// a frame or a polled condition; a state condition that holds; a component that is
    /// <see cref="Component.Animating"/>; a first-frame call still due; a press, a release or a held
    /// pointer; a key press; a new screen size; a scene about to load; a requested frame; before the first
    /// frame; or after a frame that changed the world once it was drawn (a routine resumed at its end, an
    /// object destroyed at its end, a scene loaded), whose picture on screen is stale until the next frame.
    /// </summary>
    public bool CanRest(out double seconds)
    {
        seconds = 0;
        if (Phase != FramePhase.Idle || _shutDown || QuitRequested || Time.FrameCount == 0)
            return false;
        if (Volatile.Read(ref _frameRequested) != 0 || _changedAfterDrawing || _destroyAtFrameEnd.Count > 0)
            return false;
        if (Pointer.Down || Pointer.Up || Pointer.Held || Keyboard.AnyThisFrame)
            return false;
        if (ScreenWidth != _frameScreenWidth || ScreenHeight != _frameScreenHeight)
            return false;
        if (Scenes.HasPendingWork || HasFirstFrameDue() || HasAnimating())
            return false;
        return Routines.CanRest(out seconds);
    }

    /// <summary>The host is about to rest: the time until the next frame moves the clocks on but no frame's deltas.</summary>
    public void BeginRest()
    {
        if (Phase != FramePhase.Idle)
            throw new InvalidOperationException("The world can rest only between frames.");
        Time.BeginRest(Services.Monotonic.Seconds);
    }

    /// <summary>Asks for a frame soon, even if nothing in the world moves; safe from any thread.</summary>
    public void RequestFrame()
    {
        Volatile.Write(ref _frameRequested, 1);
        Waker?.Invoke();
    }

    internal void OnAnimatingSet(Component c)
    {
        if (c.InAnimatingList)
            return;
        c.InAnimatingList = true;
        _animating.Add(c);
    }

    // Called as a frame starts: what the frame will show, so a later change is seen as one.
    private void NoteFrameStart()
    {
        Volatile.Write(ref _frameRequested, 0);
        _frameScreenWidth = ScreenWidth;
        _frameScreenHeight = ScreenHeight;
    }

    private bool HasFirstFrameDue()
    {
        foreach (var c in _firstFrameQueue)
        {
            if (c.Stage == LifeStage.Created && c.IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    private bool HasAnimating()
    {
        // Components drop off the list once they stop animating or go, so the walk stays short.
        var kept = 0;
        var any = false;
        for (var i = 0; i < _animating.Count; i++)
        {
            var c = _animating[i];
            if (c.IsDestroyed || !c.AnimatingFlag)
            {
                c.InAnimatingList = false;
                continue;
            }

            _animating[kept++] = c;
            any |= c.IsActiveAndEnabled;
        }

        _animating.RemoveRange(kept, _animating.Count - kept);
        return any;
    }
}
