using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>Hides <see cref="objectToHide"/> while the button is held, to look at what it covers.</summary>
public sealed class ReviewButton : Component
{
    public SceneObject? objectToHide;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.OnPointerDown += OnPointerDown;
            button.OnPointerUp += OnPointerUp;
        }
    }

    public void OnPointerDown()
    {
        if (objectToHide.Exists())
            objectToHide.SetActive(false);
    }

    public void OnPointerUp()
    {
        if (objectToHide.Exists())
            objectToHide.SetActive(true);
    }
}
