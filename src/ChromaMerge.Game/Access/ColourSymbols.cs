using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Access;

/// <summary>
/// The symbol each block colour carries with colour symbols switched on: the palette's n-th colour gets the n-th
/// symbol, so two colours that look alike to a player still differ in shape. A palette longer than the set
/// starts the set again.
/// </summary>
public static class ColourSymbols
{
    /// <summary>The backend's symbol art, in the order the palette's colours take them.</summary>
    public static IReadOnlyList<string> Regions { get; } =
        ["symbol_circle", "symbol_square", "symbol_triangle", "symbol_diamond", "symbol_star", "symbol_cross"];

    /// <summary>A symbol's art at scale 1, in texels: a square, drawn centred on the block.</summary>
    public const int SymbolTexels = 28;

    /// <summary>The block's face sits this many texels above its centre; the symbol is centred on the face.</summary>
    public const float FaceLiftTexels = 1.5f;

    /// <summary>Which of <see cref="Regions"/> <paramref name="colour"/> carries, or -1 for a colour outside the palette (a bomb's black).</summary>
    public static int IndexOf(IReadOnlyList<Color> palette, Color colour)
    {
        ArgumentNullException.ThrowIfNull(palette);
        for (var i = 0; i < palette.Count; i++)
        {
            if (Approx.Equal(palette[i], colour))
                return i % Regions.Count;
        }

        return -1;
    }

    /// <summary>Shows or hides the symbols of every block in the world after the switch has changed.</summary>
    public static void RefreshAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var symbols = world.Registry<BlockSymbol>();
        for (var i = 0; i < symbols.Count; i++)
        {
            if (!symbols[i].IsDestroyed)
                symbols[i].Refresh();
        }
    }
}
