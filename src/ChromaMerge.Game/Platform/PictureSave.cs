using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// A picture being written as a PNG on a worker thread, so the frame never waits on the disk. The frame thread
/// polls <see cref="IsDone"/>; the worker never throws: a failure ends as <see cref="Error"/>. An existing file
/// is never overwritten: the name takes a number instead.
/// </summary>
public sealed class PictureSave
{
    private const int MaxNameAttempts = 100;

    private volatile bool _done;
    private string? _path;
    private string? _error;

    private PictureSave()
    {
    }

    public bool IsDone => _done;

    /// <summary>Where the picture went, once done and saved.</summary>
    public string? Path => _done ? _path : null;

    /// <summary>Why the picture was not saved, once done and failed.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The work itself, for callers that may wait for it (tests, shutdown); the frame polls <see cref="IsDone"/>.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts writing <paramref name="pixels"/> (read on the worker: they must not change meanwhile) as
    /// "<paramref name="baseName"/>.png" in <paramref name="folder"/>, or in <paramref name="fallbackFolder"/>
    /// when that is not given or not there (the worker looks, so the frame never waits on the disk).
    /// </summary>
    public static PictureSave Start(Color32[] pixels, int width, int height, string? folder, string fallbackFolder, string baseName)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentException.ThrowIfNullOrEmpty(fallbackFolder);
        ArgumentException.ThrowIfNullOrEmpty(baseName);
        var save = new PictureSave();
        save.Completion = Task.Run(() => save.Run(pixels, width, height, folder, fallbackFolder, baseName));
        return save;
    }

    private void Run(Color32[] pixels, int width, int height, string? folder, string fallbackFolder, string baseName)
    {
        try
        {
            var png = PngEncoder.Encode(pixels, width, height);
            var target = folder is { Length: > 0 } && Directory.Exists(folder) ? folder : fallbackFolder;
            try
            {
                Directory.CreateDirectory(target);
                _path = WriteNew(target, baseName, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder, not the hidden temp file the failure met there.
                _error = $"{target} cannot take it ({Reason(e)}).";
            }
        }
        catch (Exception e)
        {
            // Anything escaping here would leave the dialog saying "saving" for ever.
            _error = e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>Writes a temp file beside the target, flushed, then moves it to the first free name.</summary>
    private static string WriteNew(string folder, string baseName, byte[] png)
    {
        var temp = System.IO.Path.Combine(folder, $".{baseName}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }

            for (var attempt = 1; attempt <= MaxNameAttempts; attempt++)
            {
                var name = attempt == 1 ? baseName + ".png" : $"{baseName}-{attempt}.png";
                var target = System.IO.Path.Combine(folder, name);
                if (File.Exists(target) || Directory.Exists(target))
                    continue;
                try
                {
                    File.Move(temp, target, overwrite: false);
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken between the test and the move: try the next name.
                    continue;
                }

                return target;
            }

            throw new IOException($"every name from {baseName}.png to {baseName}-{MaxNameAttempts}.png is taken in {folder}");
        }
        finally
        {
            TryDelete(temp);
        }
    }

    // Why a folder could not take the picture, without the name of the temp file the failure met.
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission to write there",
        IOException when (e.HResult & 0xFFFF) is 28 or 0x70 => "the disk is full",
        IOException when e.Message.Contains("every name", StringComparison.Ordinal) => e.Message,
        _ => "it cannot be written there",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temp file is harmless; the failure that left it matters more.
        }
    }
}
