namespace ChromaMerge.Engine.UI;

/// <summary>How a button shows its state on its target graphic.</summary>
public enum ButtonTransition
{
    None = 0,

    /// <summary>The target graphic's colour is multiplied by the state's colour from <see cref="ButtonColors"/>.</summary>
    ColorTint = 1,
}
