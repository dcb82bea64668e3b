using System.Diagnostics;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// Makes an existing folder one that nothing can be written in, and undoes it on dispose: the immutable flag
/// when running as root (root writes through permissions), else read-and-list permissions only.
/// </summary>
internal sealed class LockedFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    public LockedFolder(string path)
    {
        _path = path;
        _immutable = Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";
        if (_immutable)
            Chattr("+i");
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        if (_immutable)
            Chattr("-i");
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private void Chattr(string flag)
    {
        var info = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add(flag);
        info.ArgumentList.Add(_path);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("chattr did not start.");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"chattr {flag} {_path} failed: {error}");
    }
}
