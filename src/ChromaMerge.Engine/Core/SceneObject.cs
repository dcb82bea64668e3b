namespace ChromaMerge.Engine.Core;

/// <summary>
/// An object of the scene: a name, a transform, an active flag and a list of components. Made by
/// <see cref="World.CreateObject"/> or by copying a template; gone for good once destroyed.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public World World { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.Object;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active. Cached, so frame loops can read it freely.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Queued to be destroyed at the end of this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The recipe this object was built from, if any (copying a live object re-runs it).</summary>
    public Template? Template { get; internal set; }

    internal long CreationIndex { get; init; }

    /// <summary>A number no other object of this world has; plug-ins address an object by a name made from it.</summary>
    public long InstanceId => CreationIndex;

    internal List<Component> ComponentList => _components;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before its creation call runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        init?.Invoke(component);
        World.OnComponentAdded(component);
        return component;
    }

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        World.RefreshActive(this, Parent is null || Parent.ActiveInHierarchy);
    }

    /// <summary>Recomputes the cached hierarchy flag; returns true when it changed.</summary>
    internal bool UpdateActiveInHierarchy(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        if (now == ActiveInHierarchy)
            return false;
        ActiveInHierarchy = now;
        return true;
    }

    internal void OnParentChanged() => World.RefreshActive(this, Parent is null || Parent.ActiveInHierarchy);

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
    }

    public override string ToString() => Name;
}
