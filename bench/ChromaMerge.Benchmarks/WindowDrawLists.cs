using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Benchmarks;

/// <summary>What the window does before it draws a frame: the sorted sprite list and the screens' draw list.</summary>
internal sealed class WindowDrawLists : IFrameRenderer
{
    private readonly RenderQueue _sprites = new();
    private readonly UiDrawList _screens = new();

    public void Render(World world)
    {
        _sprites.Build(world);
        _screens.Collect(world);
        _screens.Clear();
    }
}
