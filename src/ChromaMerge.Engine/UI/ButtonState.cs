namespace ChromaMerge.Engine.UI;

public enum ButtonState
{
    Normal = 0,

    /// <summary>The pointer is over it.</summary>
    Highlighted = 1,

    /// <summary>Pressed on it and still over it.</summary>
    Pressed = 2,

    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled = 3,
}
