/*
 * Holds one tint per button state and turns a state into its final colour, scaled and capped.
 */
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>The tint of each button state; each is multiplied by <see cref="Multiplier"/>.</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float Multiplier = 1f)
{
    public static ButtonColors Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(ButtonState state)
    {
        var c = state switch
        {
            ButtonState.Highlighted => Highlighted,
            ButtonState.Pressed => Pressed,
            ButtonState.Disabled => Disabled,
            _ => Normal,
        };
        // A multiplier below 1, such as the 0 of a default struct, counts as 1.
        var m = Math.Clamp(Multiplier, 1f, 5f);
        // Alpha is scaled too: at multiplier 2 the default disabled tint (0.78, alpha 0.5) becomes
        // opaque white.
        return new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
    }
}
