namespace ChromaMerge.Engine.Core;

/// <summary>
/// Components of one kind in the order they joined, for systems that walk them every frame (drawing, ray
/// casts). Removal is deferred to the world's clean-up step so walks never see the list shift.
/// </summary>
public sealed class ComponentRegistry<T> : ICompactable where T : Component
{
    private readonly List<T> _items = [];
    private bool _dirty;

    public int Count => _items.Count;

    /// <summary>May include components destroyed this frame; test <see cref="Component.IsDestroyed"/>.</summary>
    public T this[int index] => _items[index];

    public void Add(T item) => _items.Add(item);

    public void MarkRemoved() => _dirty = true;

    void ICompactable.Compact()
    {
        if (!_dirty)
            return;
        _dirty = false;
        _items.RemoveAll(static c => c.IsDestroyed);
    }
}
