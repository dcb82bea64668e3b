using System.Globalization;
using System.Text.Json;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Launch;

/// <summary>
/// The window's size and position between launches, in <c>window.json</c> in the data folder. A file that cannot
/// be read (missing, damaged, not a file) only means the window opens at its default place; it is written over at
/// the next close, since it holds nothing the player earned.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";

    private const int MaxBytes = 4096;

    /// <summary>The placement kept in <paramref name="folder"/>, or null.</summary>
    public static WindowPlacement? Read(DataFolder folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = folder.Combine(FileName);
        try
        {
            using var json = JsonDocument.Parse(RegularFile.ReadAllBytes(path, MaxBytes));
            var root = json.RootElement;
            var width = root.GetProperty("width").GetInt32();
            var height = root.GetProperty("height").GetInt32();
            if (width <= 0 || height <= 0 || width > CommandLineParser.MaxWindowSide || height > CommandLineParser.MaxWindowSide)
                throw new FormatException($"a size of {width}x{height}");
            int? x = root.TryGetProperty("x", out var xValue) ? xValue.GetInt32() : null;
            int? y = root.TryGetProperty("y", out var yValue) ? yValue.GetInt32() : null;
            var maximized = root.TryGetProperty("maximized", out var m) && m.GetBoolean();
            return new WindowPlacement(width, height, x, y, maximized);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or FormatException)
        {
            log.Debug($"The window's last place is not used ({path}: {e.Message})");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="placement"/> for the next launch; a folder that cannot be written keeps nothing.</summary>
    public static void Write(DataFolder folder, WindowPlacement placement, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(placement);
        ArgumentNullException.ThrowIfNull(log);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{{\"width\":{placement.Width},\"height\":{placement.Height}{(placement.X is { } x ? $",\"x\":{x}" : "")}{(placement.Y is { } y ? $",\"y\":{y}" : "")},\"maximized\":{(placement.Maximized ? "true" : "false")}}}\n");
        try
        {
            AtomicFile.WriteAllText(folder.Combine(FileName), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"The window's place was not kept: {e.Message}");
        }
    }
}
