using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Saves what has been drawn this frame as a PNG. Raylib's own screenshot call drops the directory and
/// writes next to the executable, so this reads the screen back and exports it itself.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the window's picture so far to <paramref name="path"/>; null on success, else the reason.</summary>
    public static string? TryWrite(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot prepare '{path}': {e.Message}";
        }

        // Everything queued so far must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = RaylibApi.LoadImageFromScreen();
        if (image.Data == null)
            return "the screen could not be read back";
        try
        {
            return RaylibApi.ExportImage(image, full) ? null : $"writing '{full}' failed";
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
