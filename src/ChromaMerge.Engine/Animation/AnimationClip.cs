using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Animation;

/// <summary>
/// An animation written in code: float tracks sampled from curves and calls at given times. A clip holds no
/// playback state, so one clip can drive many players. Add methods return the clip for chaining.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}': the length must be a finite number of seconds, at least 0.");
        if (loop && length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}': a looping clip needs a length above 0.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play (or one loop). Tracks are sampled in 0..Length whatever their own keys.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public int TrackCount => _tracks.Count;

    public int EventCount => _events.Count;

    /// <summary>Bumped by every change, so players holding resolved targets know to look again.</summary>
    internal int Version { get; private set; }

    internal List<AnimationTrack> Tracks => _tracks;

    /// <summary>Sorted by time; events at the same time keep the order they were added in.</summary>
    internal List<AnimationEvent> Events => _events;

    /// <summary>A track on the player's own object.</summary>
    public AnimationClip AddTrack(Action<SceneObject, float> apply, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(curve);
        return Add(new TargetedTrack<SceneObject>(static root => root, apply, curve, "the player's object"));
    }

    /// <summary>A track on a descendant of the player's object, found by name (<see cref="SceneObject.FindChild"/>).</summary>
    public AnimationClip AddTrack(string childName, Action<SceneObject, float> apply, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(childName);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(curve);
        return Add(new TargetedTrack<SceneObject>(root => root.FindChild(childName), apply, curve, $"child '{childName}'"));
    }

    /// <summary>
    /// A track on whatever <paramref name="target"/> picks from the player's object (a child, a component), e.g.
    /// <c>clip.AddTrack(o =&gt; o.GetComponent&lt;Image&gt;(), (img, a) =&gt; img.Alpha = a, fade)</c>.
    /// The target is looked up when play starts; a missing one is skipped with a warning.
    /// </summary>
    public AnimationClip AddTrack<T>(Func<SceneObject, T?> target, Action<T, float> apply, AnimationCurve curve) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(curve);
        return Add(new TargetedTrack<T>(target, apply, curve, $"a {typeof(T).Name} target"));
    }

    /// <summary>A call on the player's object when playback reaches <paramref name="time"/> (0..Length, both ends included).</summary>
    public AnimationClip AddEvent(float time, Action<SceneObject> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        CheckEventTime(time);
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
            index--;
        _events.Insert(index, new AnimationEvent(time, call));
        Version++;
        return this;
    }

    /// <summary>
    /// A call on the first <typeparamref name="T"/> component of the player's object, e.g.
    /// <c>clip.AddEvent&lt;Window&gt;(0.3f, w =&gt; w.OnOpenAnimationEnded())</c>. Logs a warning when it has none.
    /// </summary>
    public AnimationClip AddEvent<T>(float time, Action<T> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        var clipName = Name;
        return AddEvent(time, root =>
        {
            var component = root.GetComponent<T>();
            if (component is null)
                root.World.Log.Warning($"Animation '{clipName}' on '{root.Name}': event at {time}s skipped, no {typeof(T).Name} on the object.");
            else
                call(component);
        });
    }

    private AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        Version++;
        return this;
    }

    private void CheckEventTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip '{Name}': an event must lie within 0..{Length}s.");
    }

    public override string ToString() => $"{Name} ({Length}s{(Loop ? ", loop" : "")})";
}
