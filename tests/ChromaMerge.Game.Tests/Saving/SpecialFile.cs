using System.Diagnostics;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>Files a read could hang on or never finish: a FIFO and a link to an endless device.</summary>
internal static class SpecialFile
{
    public const string Fifo = "a FIFO in its place";
    public const string EndlessDevice = "a link to /dev/zero";

    public static bool Is(string kind) => kind is Fifo or EndlessDevice;

    public static void Make(string kind, string path)
    {
        if (kind == EndlessDevice)
        {
            File.CreateSymbolicLink(path, "/dev/zero");
            return;
        }

        using var process = Process.Start("mkfifo", [path]);
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"mkfifo {path} failed.");
    }
}
