namespace ChromaMerge.Engine.Rendering;

/// <summary>A sorting layer name with its index remembered until the layer table changes, so sorting does no lookups.</summary>
internal struct LayerIndexCache
{
    private string _name;
    private int _version;
    private int _index;

    public LayerIndexCache(string name)
    {
        _name = name;
        _version = -1;
        _index = 0;
    }

    public readonly string Name => _name;

    public void SetName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.Equals(name, _name, StringComparison.Ordinal))
            return;
        _name = name;
        _version = -1;
    }

    public int Resolve(SortingLayers layers)
    {
        if (_version != layers.Version)
        {
            _index = layers.IndexOf(_name);
            _version = layers.Version;
        }

        return _index;
    }
}
