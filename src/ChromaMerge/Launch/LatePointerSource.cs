using ChromaMerge.Engine.Input;

namespace ChromaMerge.Launch;

/// <summary>
/// The window's mouse for a world made before the window: nothing is pressed or moved until the window is there
/// and <see cref="Source"/> is set, before the first frame polls.
/// </summary>
internal sealed class LatePointerSource : IPointerSource
{
    public IPointerSource? Source { get; set; }

    public PointerSample Poll() => Source?.Poll() ?? default;
}
