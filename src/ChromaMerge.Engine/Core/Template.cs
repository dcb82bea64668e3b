namespace ChromaMerge.Engine.Core;

/// <summary>
/// A recipe that builds a fresh object tree with its components and field values. Copying a template runs
/// the recipe inside a build, so every creation call sees the whole tree already wired.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal SceneObject Build(World world)
    {
        var root = _build(world);
        if (root is null || !ReferenceEquals(root.World, world))
            throw new InvalidOperationException($"Template '{Name}' did not return an object of this world.");
        return root;
    }

    public override string ToString() => Name;
}
