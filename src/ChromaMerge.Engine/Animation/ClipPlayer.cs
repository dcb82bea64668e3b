using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Animation;

/// <summary>
/// Plays clips on its object: <see cref="Clip"/> by default, or any clip added with <see cref="AddClip"/> by
/// name. Each play starts at time 0, sampled at once; a clip that ends keeps its last values.
/// </summary>
public sealed class ClipPlayer : AnimationPlayer
{
    private readonly List<AnimationClip> _clips = [];

    /// <summary>The clip <see cref="Play()"/> and <see cref="PlayOnEnable"/> play.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Restart <see cref="Clip"/> each time the player is enabled (e.g. a popup growing in when shown).</summary>
    public bool PlayOnEnable { get; set; }

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Makes a clip playable by name; adding another clip under a name already taken is an error.</summary>
    public ClipPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var existing = GetClip(clip.Name);
        if (existing is not null && !ReferenceEquals(existing, clip))
            throw new ArgumentException($"'{Name}' already has a clip named '{clip.Name}'.", nameof(clip));
        if (existing is null)
            _clips.Add(clip);
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var clip in _clips)
        {
            if (clip.Name == name)
                return clip;
        }

        return null;
    }

    /// <summary>Restarts <see cref="Clip"/>; without one, logs a warning and changes nothing.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            World.Log.Warning($"ClipPlayer on '{Name}': Play() without a clip.");
            return;
        }

        Play(Clip);
    }

    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        StartClip(clip);
    }

    /// <summary>Restarts the added clip of that name; an unknown name logs a warning, changes nothing and returns false.</summary>
    public bool Play(string clipName)
    {
        var clip = clipName is null ? null : GetClip(clipName);
        if (clip is null)
        {
            World.Log.Warning($"ClipPlayer on '{Name}': no clip named '{clipName}'.");
            return false;
        }

        StartClip(clip);
        return true;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip is not null)
            StartClip(Clip);
    }
}
