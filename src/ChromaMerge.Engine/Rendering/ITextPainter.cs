namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// Paints text into CPU memory, for pictures the game composes itself (the shared score card): the same system
/// fonts the window draws with, at any pixel size. Safe to call from any thread; it touches no GPU state.
/// </summary>
public interface ITextPainter
{
    /// <summary>
    /// <paramref name="text"/> on one line at <paramref name="pixelSize"/> pixels (the font's line height), as
    /// coverage 0–255; an empty mask when nothing could be painted.
    /// </summary>
    TextMask Paint(string text, int pixelSize, bool bold);
}
