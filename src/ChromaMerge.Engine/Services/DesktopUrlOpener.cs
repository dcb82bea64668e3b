using System.ComponentModel;
using System.Diagnostics;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// Opens http, https and mailto links with the desktop's own opener (xdg-open, open, explorer.exe),
/// started directly with the URL as a single argument: no shell ever parses it.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private const int MaxUrlLength = 8192;

    private readonly ILog _log;
    private readonly string? _program;

    /// <param name="program">The opener to start; the platform's own when null.</param>
    public DesktopUrlOpener(ILog log, string? program = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _program = program;
    }

    /// <summary>True for absolute http and https URLs with a host, and mailto URLs with an address.</summary>
    public static bool IsAllowed(string? url) => TryNormalize(url, out _);

    /// <summary>The absolute, escaped form handed to the opener, or false if the URL is refused.</summary>
    internal static bool TryNormalize(string? url, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxUrlLength)
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        var allowed = uri.Scheme switch
        {
            "http" or "https" => uri.Host.Length > 0,
            "mailto" => uri.AbsoluteUri.Length > "mailto:".Length,
            _ => false,
        };
        if (!allowed)
            return false;
        normalized = uri.AbsoluteUri;
        return true;
    }

    /// <summary>How long an opener is followed: one still running by then counts as having opened the link.</summary>
    public static readonly TimeSpan FollowFor = TimeSpan.FromSeconds(10);

    public bool Open(string url)
    {
        var opening = Start(url);
        return !opening.IsDone || opening.Succeeded;
    }

    public UrlOpening Start(string url)
    {
        if (!TryNormalize(url, out var normalized))
        {
            _log.Warning($"Refused to open '{url}': only http, https and mailto links are opened.");
            return UrlOpening.Finished(false);
        }
        var program = _program ?? (OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
            : null);
        if (program is null)
        {
            _log.Warning($"Cannot open '{normalized}': no known URL opener on this platform.");
            return UrlOpening.Finished(false);
        }
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            // What the opener says goes to the log, not over the game's own lines in the terminal.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(normalized);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Cannot open '{normalized}' with {program}: {ex.Message}");
            return UrlOpening.Finished(false);
        }

        if (process is null)
        {
            _log.Warning($"Cannot open '{normalized}': {program} did not start.");
            return UrlOpening.Finished(false);
        }

        // Followed off the frame: an opener that finds no browser exits with an error soon after it started.
        var opening = new UrlOpening();
        _ = Task.Run(() => FollowAsync(process, program, normalized, opening));
        return opening;
    }

    private async Task FollowAsync(Process process, string program, string url, UrlOpening opening)
    {
        using (process)
        {
            using var limit = new CancellationTokenSource(FollowFor);
            try
            {
                var output = process.StandardOutput.ReadToEndAsync(limit.Token);
                var errors = process.StandardError.ReadToEndAsync(limit.Token);
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
                var said = (await output.ConfigureAwait(false) + " " + await errors.ConfigureAwait(false)).Trim();
                var code = process.ExitCode;
                if (code != 0)
                    _log.Warning($"Cannot open '{url}': {program} gave up (exit status {code})" + (said.Length > 0 ? $": {LogText.Clean(said.ReplaceLineEndings(" "), 300)}" : "."));
                opening.Finish(code == 0);
            }
            catch (OperationCanceledException)
            {
                opening.Finish(true);
            }
            catch (Exception ex) when (ex is InvalidOperationException or Win32Exception or IOException)
            {
                opening.Finish(true);
            }
        }
    }
}
