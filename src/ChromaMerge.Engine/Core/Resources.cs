namespace ChromaMerge.Engine.Core;

/// <summary>Templates registered under a path ("tetrimo_piece"), loaded by that path.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);

    public void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        _byPath[path] = template;
    }

    /// <summary>The template at <paramref name="path"/>, or null when nothing is registered there.</summary>
    public Template? Load(string path) => _byPath.GetValueOrDefault(path);

    public Template LoadRequired(string path) =>
        Load(path) ?? throw new KeyNotFoundException($"No resource is registered at \"{path}\".");

    public bool Contains(string path) => _byPath.ContainsKey(path);
}
