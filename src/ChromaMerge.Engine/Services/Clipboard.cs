using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// A world's clipboard: in memory until the window's host installs the system one. One per world, found with
/// <see cref="Of"/>. Frame thread only, as the system clipboard of a window is.
/// </summary>
public sealed class Clipboard
{

    private IClipboardBackend _backend = new MemoryClipboard();

    private Clipboard()
    {
    }

    public static Clipboard Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static _ => new Clipboard());
    }

    public IClipboardBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="IClipboardBackend.SetText"/>
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return _backend.SetText(text);
    }

    /// <inheritdoc cref="IClipboardBackend.GetText"/>
    public string? GetText() => _backend.GetText();
}
