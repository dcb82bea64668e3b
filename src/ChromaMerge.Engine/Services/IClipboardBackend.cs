namespace ChromaMerge.Engine.Services;

/// <summary>Where a world's clipboard text goes: the system clipboard in a window, memory without one.</summary>
public interface IClipboardBackend
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system refused it. Never throws.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
}
