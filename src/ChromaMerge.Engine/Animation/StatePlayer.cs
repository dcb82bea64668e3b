using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Animation;

/// <summary>
/// Named states, each playing one clip ("Open", "Idle", "Close"). <see cref="Play"/> switches to a state, or
/// restarts it when it is already current; moving on when a clip ends is left to the clip's own events.
/// </summary>
public sealed class StatePlayer : AnimationPlayer
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);

    /// <summary>The state entered each time the player is enabled; none when null.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state playing, or played last; null before the first.</summary>
    public string? CurrentState { get; private set; }

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    public StatePlayer AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!_states.TryAdd(name, clip))
            throw new ArgumentException($"'{Name}' already has a state named '{name}'.", nameof(name));
        return this;
    }

    public bool HasState(string name) => name is not null && _states.ContainsKey(name);

    public AnimationClip? GetStateClip(string name) => name is not null && _states.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Starts the state's clip from 0; an unknown state logs a warning, changes nothing and returns false.</summary>
    public bool Play(string stateName)
    {
        if (stateName is null || !_states.TryGetValue(stateName, out var clip))
        {
            World.Log.Warning($"StatePlayer on '{Name}': no state named '{stateName}'; staying in '{CurrentState}'.");
            return false;
        }

        // Set first, so events at time 0 already see the new state (and may switch on from it).
        CurrentState = stateName;
        StartClip(clip);
        return true;
    }

    protected internal override void OnEnable()
    {
        if (DefaultState is not null)
            Play(DefaultState);
    }
}
