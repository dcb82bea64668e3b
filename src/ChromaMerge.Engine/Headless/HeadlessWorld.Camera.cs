using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Headless;

public sealed partial class HeadlessWorld
{
    /// <summary>Presses the pointer at the screen point over <paramref name="world"/> as the main camera sees it.</summary>
    public void PressAt(Vector3 world) => Press(MainCameraOrThrow().WorldToScreen(world));

    public void MoveToWorld(Vector3 world) => MoveTo(MainCameraOrThrow().WorldToScreen(world));

    public void ReleaseAt(Vector3 world) => Release(MainCameraOrThrow().WorldToScreen(world));

    private Camera MainCameraOrThrow() =>
        Camera.Main(World) ?? throw new InvalidOperationException("No active main camera to turn a world point into a screen point.");
}
