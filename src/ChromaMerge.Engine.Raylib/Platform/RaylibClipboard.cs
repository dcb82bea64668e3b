using System.Runtime.InteropServices;
using System.Text;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Platform;

/// <summary>
/// The system clipboard through the window (for the share dialog). Text is handed over as UTF-8; other
/// programs see it only while the window is open, as X11 clipboards go. Frame thread only.
/// </summary>
public sealed unsafe class RaylibClipboard : IClipboardBackend
{
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A NUL would end the C string early: what reached the clipboard would not be what was asked for.
        if (text.Contains('\0', StringComparison.Ordinal))
            return false;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        fixed (byte* p = bytes)
            RaylibApi.SetClipboardText((sbyte*)p);
        return true;
    }

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    public string? GetText()
    {
        var p = RaylibApi.GetClipboardText();
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }
}
