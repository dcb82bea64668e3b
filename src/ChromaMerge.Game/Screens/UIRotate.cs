using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>Spins a UI element at a constant speed (spinners); it turns with game time, so it stops in a pause.</summary>
public sealed class UIRotate : Component
{
    public RectTransform? rect;

    /// <summary>Degrees per second; negative turns clockwise as the player sees it.</summary>
    public float speed = -20f;

    protected override void OnCreate() => rect = GetComponent<RectTransform>();

    protected override void OnEnable() => Animating = true;

    protected override void OnDisable() => Animating = false;

    protected override void OnTick()
    {
        if (rect is not null)
            rect.Transform.LocalRotation += speed * Time.DeltaTime;
    }
}
