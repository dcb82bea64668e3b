using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// The ordered sorting layers of one world: renderers on a later layer draw over earlier ones. Starts with
/// "Default" alone; the game defines its own order ("board", "pieces", "ui", ...). An unknown name sorts as
/// "Default", with one warning per name.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultLayer = "Default";


    private readonly ILog _log;
    private readonly List<string> _names = [DefaultLayer];
    private readonly Dictionary<string, int> _indexes = new(StringComparer.Ordinal) { [DefaultLayer] = 0 };
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _static = new(StringComparer.Ordinal);

    private SortingLayers(ILog log)
    {
        _log = log;
    }

    public static SortingLayers Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static w => new SortingLayers(w.Log));
    }

    /// <summary>Moves on every <see cref="Define"/>, so cached indexes know to look again.</summary>
    public int Version { get; private set; }

    public int Count => _names.Count;

    public IReadOnlyList<string> Names => _names;

    public int DefaultIndex => _indexes[DefaultLayer];

    /// <summary>
    /// Replaces the table with <paramref name="namesInOrder"/>, back to front. "Default" may be placed
    /// anywhere; when left out it goes first.
    /// </summary>
    public void Define(params string[] namesInOrder)
    {
        ArgumentNullException.ThrowIfNull(namesInOrder);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in namesInOrder)
        {
            if (string.IsNullOrEmpty(name))
                throw new ArgumentException("A sorting layer needs a name.", nameof(namesInOrder));
            if (!seen.Add(name))
                throw new ArgumentException($"Sorting layer '{name}' is listed twice.", nameof(namesInOrder));
        }

        _names.Clear();
        if (!seen.Contains(DefaultLayer))
            _names.Add(DefaultLayer);
        _names.AddRange(namesInOrder);
        _indexes.Clear();
        for (var i = 0; i < _names.Count; i++)
            _indexes[_names[i]] = i;
        _warned.Clear();
        Version++;
    }

    public bool Contains(string name) => _indexes.ContainsKey(name);

    /// <summary>
    /// Says that the renderers of layer <paramref name="name"/> seldom change (a board of cells): a backend
    /// may keep the layer's picture and draw it again in one piece until something in the layer changes.
    /// The picture is the same either way; only the cost differs.
    /// </summary>
    public void MarkStatic(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _static.Add(name);
        Version++;
    }

    /// <summary>Whether the layer at <paramref name="index"/> was marked with <see cref="MarkStatic"/>.</summary>
    public bool IsStatic(int index) => index >= 0 && index < _names.Count && _static.Contains(_names[index]);

    /// <summary>The layer's place, back to front; an unknown name gets the place of "Default" (and a warning once).</summary>
    public int IndexOf(string? name)
    {
        if (name is not null && _indexes.TryGetValue(name, out var index))
            return index;
        var key = name ?? "";
        if (_warned.Add(key))
            _log.Warning($"Unknown sorting layer '{key}'; drawing it on '{DefaultLayer}'.");
        return DefaultIndex;
    }
}
