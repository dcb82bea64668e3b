using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Animation;

/// <summary>
/// Plays one clip on one object: keeps the clip time, samples every track and fires each event once when the
/// time reaches it. Shared by the player components; allocates nothing per step.
/// </summary>
internal sealed class ClipPlayback
{
    // A tiny looping clip under a huge step would otherwise fire events without end in one frame.
    private const int MaxLoopsPerStep = 64;

    // An event at 0 that restarts its own clip would otherwise recurse until the stack runs out.
    private const int MaxNestedStarts = 16;

    private object?[] _targets = [];
    private AnimationClip? _clip;
    private SceneObject? _root;
    private int _version;
    private double _time;
    private int _nextEvent;
    private int _startDepth;

    // Bumped by every start and stop, so an event that restarts or stops playback ends the step that fired it.
    private int _generation;

    public AnimationClip? Clip => _clip;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (into the current loop for a looping clip).</summary>
    public double Time => _time;

    public float NormalizedTime
    {
        get
        {
            if (_clip is null)
                return 0f;
            if (_clip.Length <= 0f)
                return IsPlaying ? 0f : 1f;
            return (float)(_time / _clip.Length);
        }
    }

    /// <summary>Samples time 0 at once (so nothing is drawn un-animated) and fires the events at 0.</summary>
    public void Start(AnimationClip clip, SceneObject root)
    {
        if (_startDepth >= MaxNestedStarts)
        {
            root.World.Log.Error($"Animation '{clip.Name}' on '{root.Name}': events keep restarting playback; stopped.");
            Stop();
            return;
        }

        _startDepth++;
        try
        {
            StartNow(clip, root);
        }
        finally
        {
            _startDepth--;
        }
    }

    private void StartNow(AnimationClip clip, SceneObject root)
    {
        _clip = clip;
        _root = root;
        _time = 0;
        _nextEvent = 0;
        IsPlaying = true;
        var generation = ++_generation;
        ResolveTargets();
        Sample();
        if (!FireUpTo(0, generation))
            return;
        if (!clip.Loop && clip.Length <= 0f)
            IsPlaying = false;
    }

    /// <summary>Stops where it is; the values last sampled stay.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _generation++;
    }

    public void Advance(double delta)
    {
        if (!IsPlaying || !(delta > 0))
            return;
        var clip = _clip!;
        var generation = _generation;
        if (_version != clip.Version)
            Refresh();

        double length = clip.Length;
        var time = _time + delta;
        if (!clip.Loop)
        {
            var ended = time >= length;
            _time = ended ? length : time;
            Sample();
            if (FireUpTo(_time, generation) && ended)
                IsPlaying = false;
            return;
        }

        var wraps = Math.Floor(time / length);
        _time = time - wraps * length;
        if (!(_time >= 0 && _time < length))
            _time = 0;
        Sample();
        var loops = (int)Math.Min(wraps, MaxLoopsPerStep);
        for (var i = 0; i < loops; i++)
        {
            // Ends the loop (events at Length included), then the next loop starts at 0 with every event armed.
            if (!FireUpTo(length, generation))
                return;
            _nextEvent = 0;
        }

        FireUpTo(_time, generation);
    }

    private bool FireUpTo(double time, int generation)
    {
        var clip = _clip!;
        var events = clip.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= time)
        {
            var e = events[_nextEvent++];
            try
            {
                e.Call(_root!);
            }
            catch (Exception ex)
            {
                _root!.World.ReportException($"event at {e.Time}s of animation '{clip.Name}' on '{_root.Name}'", ex);
            }

            if (generation != _generation)
                return false;
        }

        return true;
    }

    private void Sample()
    {
        var tracks = _clip!.Tracks;
        var time = (float)_time;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target is null || IsGone(target))
                continue;
            var track = tracks[i];
            track.Apply(target, track.Curve.Evaluate(time));
        }
    }

    private static bool IsGone(object target) => target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    private void ResolveTargets()
    {
        var clip = _clip!;
        var root = _root!;
        _version = clip.Version;
        var tracks = clip.Tracks;
        if (_targets.Length < tracks.Count)
            _targets = new object?[tracks.Count];
        else
            Array.Clear(_targets);
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = tracks[i].Resolve(root);
            _targets[i] = target;
            if (target is null)
                root.World.Log.Warning($"Animation '{clip.Name}' on '{root.Name}': track {i} skipped, {tracks[i].Describe()} was not found.");
        }
    }

    // The clip gained tracks or events while playing: find targets again and re-arm events after the current time.
    private void Refresh()
    {
        ResolveTargets();
        var events = _clip!.Events;
        _nextEvent = 0;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= _time)
            _nextEvent++;
    }
}
