using System.Diagnostics;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// A data folder that can be made unwritable while a game plays on it, and mended again: a small tmpfs filled to
/// the last byte, or a folder given the immutable flag (root writes through permissions, not through that).
/// </summary>
internal sealed class UnwritableDisk : IDisposable
{
    public const string Full = "a full disk";
    public const string ReadOnly = "a folder made read-only";

    private readonly string _kind;
    private readonly string _root;
    private readonly bool _mounted;
    private bool _immutable;

    private UnwritableDisk(string kind, string root, bool mounted)
    {
        _kind = kind;
        _root = root;
        _mounted = mounted;
        Folder = Path.Combine(root, "data");
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    private string Filler => Path.Combine(_root, "filler");

    /// <summary>The place, or null and why not (mounting and the immutable flag need root).</summary>
    public static UnwritableDisk? Make(string kind, out string why)
    {
        why = "";
        var root = Path.Combine(Path.GetTempPath(), "chromamerge-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        if (!IsRoot())
        {
            why = $"{kind} needs root (tmpfs mount, chattr +i)";
            Directory.Delete(root);
            return null;
        }

        if (kind == Full)
        {
            var (code, error) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", root);
            if (code != 0)
            {
                why = $"mounting a tmpfs is not permitted here: {error.Trim()}";
                Directory.Delete(root);
                return null;
            }
        }

        return new UnwritableDisk(kind, root, kind == Full);
    }

    /// <summary>Takes away the last free byte, or locks the folder.</summary>
    public void Break()
    {
        if (_kind == ReadOnly)
        {
            Chattr("+i");
            _immutable = true;
            return;
        }

        // Unbuffered, so each write meets the full disk itself and closing has nothing left to write.
        using var filler = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full: what the filler could not take, no save can either.
        }

        try
        {
            while (true)
                filler.WriteByte(1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Space again, or the lock taken off.</summary>
    public void Mend()
    {
        if (_immutable)
            Chattr("-i");
        _immutable = false;
        if (File.Exists(Filler))
            File.Delete(Filler);
    }

    public void Dispose()
    {
        Mend();
        if (_mounted)
            Run("umount", "-l", _root);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static bool IsRoot() => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    private void Chattr(string flag)
    {
        var (code, error) = Run("chattr", flag, Folder);
        if (code != 0)
            throw new InvalidOperationException($"chattr {flag} {Folder} failed: {error}");
    }

    private static (int Code, string Error) Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
