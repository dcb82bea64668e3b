/*
 * Keeps a default unit and its custom siblings together and applies group operations to them.
 * Initialize, Dispose, the counters and the debug switch walk the units through All, while
 * GetAdUnit picks one by name and falls back to the default, so callers get a unit for any name.
 */
using ChromaMerge.Game.Ads;

namespace AdNetworks;

/// <summary>The units of one type: a default unit and named custom units, found by name.</summary>
public abstract class AdUnits<T> where T : AdUnit
{
    public T _adUnit;
    public T[] _adUnitsCustom;
    private bool _isNotReadyDebug;

    protected AdUnits(T adUnit, T[]? adUnitsCustom = null)
    {
        // The default unit is required because GetAdUnit and All rely on it; missing custom units
        // become an empty array.
        _adUnit = adUnit ?? throw new ArgumentNullException(nameof(adUnit));
        _adUnitsCustom = adUnitsCustom ?? [];
    }

    public T adUnit => _adUnit;

    public T[] adUnitsCustom => _adUnitsCustom;

    /// <summary>The default unit for the empty name or an unknown one; else the first custom unit of that name.</summary>
    public T GetAdUnit(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return _adUnit;
        // Comparison is case-sensitive and the first match wins, so a later custom unit with the
        // same name is not reachable here.
        foreach (var unit in _adUnitsCustom)
        {
            if (unit.name == name)
                return unit;
        }

        return _adUnit;
    }

    public void Initialize(bool GDPRConcent, AdNetworksManager caller)
    {
        foreach (var unit in All())
            unit.Initialize(GDPRConcent, caller);
    }

    public void Dispose()
    {
        foreach (var unit in All())
            unit.Dispose();
    }

    public bool isShowing
    {
        get
        {
            foreach (var unit in All())
            {
                // The debug switch masks only loaded, so a showing unit is still seen here.
                if (unit.loadStatus == LoadStatus.showing)
                    return true;
            }

            return false;
        }
    }

    public int countersShow => Sum(static u => u.counterShow);

    public int countersShowTotal => Sum(static u => u.counterShowTotal);

    public int countersClick => Sum(static u => u.counterClick);

    public int countersClickTotal => Sum(static u => u.counterClickTotal);

    public void CountersReset(bool isTotal)
    {
        foreach (var unit in All())
            unit.CountersReset(isTotal);
    }

    public bool isNotReadyDebug
    {
        get => _isNotReadyDebug;
        set
        {
            // Units hold their own copy of the switch; the getter returns the last value set on
            // the group, not what a single unit has now.
            _isNotReadyDebug = value;
            foreach (var unit in All())
                unit.isNotReadyDebug = value;
        }
    }

    /// <summary>The default unit, then the custom ones in order.</summary>
    public IEnumerable<T> All()
    {
        yield return _adUnit;
        foreach (var unit in _adUnitsCustom)
            yield return unit;
    }

    protected int Sum(Func<T, int> counter)
    {
        // Default 3 with customs 2 and 4 gives 9.
        var total = 0;
        foreach (var unit in All())
            total += counter(unit);
        return total;
    }
}
