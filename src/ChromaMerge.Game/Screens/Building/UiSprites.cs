using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Screens.Building;

/// <summary>
/// The atlas regions the screens draw with, as UI sprites: at 100 texels per unit a texel of the art is one
/// canvas unit, so the nine-slice borders keep the size they were drawn at.
/// </summary>
internal static class UiSprites
{
    public const float PixelsPerUnit = Sprite.DefaultPixelsPerUnit;

    public static Sprite Panel { get; } = new("panel", 96, 96, PixelsPerUnit, border: new SpriteBorder(32, 32, 32, 32));

    public static Sprite Button { get; } = new("button", 128, 76, PixelsPerUnit, border: new SpriteBorder(30, 36, 30, 28));

    /// <summary>How far the button art's body lies inside its sprite, in texels: its soft shadow hangs below it.</summary>
    public static SpriteBorder ButtonBody { get; } = new(6, 12, 6, 4);

    public static Sprite Circle { get; } = new("circle", 64, 64, PixelsPerUnit);

    public static Sprite Ring { get; } = new("ring", 64, 64, PixelsPerUnit);

    public static Sprite Glow { get; } = new("glow", 64, 64, PixelsPerUnit);

    public static Sprite Block { get; } = new("block", 64, 64, PixelsPerUnit);

    public static Sprite BlockHighlight { get; } = new("block_highlight", 64, 64, PixelsPerUnit);

    public static Sprite Shadow { get; } = new("shadow", 80, 80, PixelsPerUnit);

    public static Sprite Link { get; } = new("link", 24, 40, PixelsPerUnit);

    public static Sprite LinkVertical { get; } = new("link_vertical", 40, 24, PixelsPerUnit);

    public static Sprite Splash { get; } = new("splash", 64, 64, PixelsPerUnit);

    public static Sprite Hand { get; } = new("hand", 48, 60, PixelsPerUnit);
}
