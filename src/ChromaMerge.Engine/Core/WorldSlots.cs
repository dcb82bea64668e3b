namespace ChromaMerge.Engine.Core;

/// <summary>
/// A world's own services that the code using them finds by type alone (the game's one-per-world objects behind
/// their <c>instance</c> names): one value per type and world. Read from the frame thread and from the world's
/// workers, so it is locked; nothing here outlives its world.
/// </summary>
public sealed class WorldSlots
{
    private readonly Dictionary<Type, object> _values = [];
    private readonly Lock _lock = new();

    /// <summary>The value held for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        lock (_lock)
            return _values.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    /// <summary>Holds <paramref name="value"/> for <typeparamref name="T"/>; null lets go of what was held.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        lock (_lock)
        {
            if (value is null)
                _values.Remove(typeof(T));
            else
                _values[typeof(T)] = value;
        }
    }

    /// <summary>The value held for <typeparamref name="T"/>, made by <paramref name="make"/> the first time.</summary>
    public T GetOrAdd<T>(Func<T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (_lock)
        {
            if (_values.TryGetValue(typeof(T), out var value))
                return (T)value;
            var made = make();
            _values[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The value held for <typeparamref name="T"/>, made from <paramref name="state"/> the first time.</summary>
    public T GetOrAdd<TState, T>(TState state, Func<TState, T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (_lock)
        {
            if (_values.TryGetValue(typeof(T), out var value))
                return (T)value;
            var made = make(state);
            _values[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Lets go of <paramref name="owner"/> if it is what is held for <typeparamref name="T"/>.</summary>
    public void Release<T>(T owner)
        where T : class
    {
        lock (_lock)
        {
            if (_values.TryGetValue(typeof(T), out var value) && ReferenceEquals(value, owner))
                _values.Remove(typeof(T));
        }
    }
}
