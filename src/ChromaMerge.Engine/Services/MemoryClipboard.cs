namespace ChromaMerge.Engine.Services;

/// <summary>The clipboard of a world without a window: the text stays in the process.</summary>
public sealed class MemoryClipboard : IClipboardBackend
{
    private string? _text;

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        return true;
    }

    public string? GetText() => _text;
}
