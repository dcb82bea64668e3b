namespace ChromaMerge.Engine.Services;

/// <summary>
/// The headless stand-in for the desktop opener: logs "Open URL: ..." at Info instead of starting a program.
/// It refuses exactly what <see cref="DesktopUrlOpener"/> refuses, so headless runs see the same answers.
/// </summary>
public sealed class NullUrlOpener : IUrlOpener
{
    private readonly ILog _log;

    public NullUrlOpener(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public bool Open(string url)
    {
        if (!DesktopUrlOpener.TryNormalize(url, out var normalized))
        {
            _log.Warning($"Refused to open '{url}': only http, https and mailto links are opened.");
            return false;
        }
        _log.Info($"Open URL: {normalized}");
        return true;
    }
}
