namespace AdNetworks;

/// <summary>Load state of an ad unit; the member names go into log lines as they stand.</summary>
public enum LoadStatus
{
    none = 0,
    loading = 1,
    loaded = 2,
    showing = 3,
    failed = 4,
}
