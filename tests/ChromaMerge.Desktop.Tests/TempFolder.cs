using System.Diagnostics;
using System.Reflection;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// A fresh folder under the system temp folder, deleted on dispose. Where <see cref="OutputVariable"/> names a
/// folder (CI sets it), the folder is moved there instead, named after the test that made it, so the screenshots
/// and logs of a failing window test are kept as the run's output (CI empties it when the suite passes).
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public const string OutputVariable = "CHROMAMERGE_TEST_OUTPUT";

    private readonly string _test;

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chromamerge-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _test = CallingTest();
    }

    public string Path { get; }

    public string Combine(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (Environment.GetEnvironmentVariable(OutputVariable) is { Length: > 0 } output)
            {
                Directory.CreateDirectory(output);
                // A move, not a copy (a test's folder may hold a FIFO); one to another file system fails and deletes.
                Directory.Move(Path, System.IO.Path.Combine(output, $"{_test}-{System.IO.Path.GetFileName(Path)[^32..^24]}"));
                return;
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
            TryDelete();
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void TryDelete()
    {
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // The test method (or fixture) that made the folder, for the kept folder's name.
    private static string CallingTest()
    {
        var frames = new StackTrace().GetFrames();
        MethodBase? fallback = null;
        foreach (var frame in frames)
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } method || type == typeof(TempFolder))
                continue;
            fallback ??= method;
            if (method.IsDefined(typeof(FactAttribute), inherit: true))
                return $"{type.Name}.{method.Name}";
        }

        return fallback?.DeclaringType is { } owner ? owner.Name.Split('<', '>').First(p => p.Length > 0) : "test";
    }
}
