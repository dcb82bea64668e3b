using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>
/// Generates every sprite of the game into one atlas at start, so a frame draws from a single texture in one batch.
/// Tintable sprites are white to mid grey: the renderer multiplies them by the block or panel colour.
/// Sizes below are at scale 1; every size, inset and slice grows with the scale.
/// </summary>
public static partial class ArtSet
{
    /// <summary>Board slot, 64×64, grey; tint with the slot colour. The slot's rounded square is inset 2 texels.</summary>
    public const string Cell = "cell";

    /// <summary>Block, 64×64, white at the top to about 75% grey at the bottom; tint with the block colour.</summary>
    public const string Block = "block";

    /// <summary>Untinted gloss drawn over a tinted block (white with alpha); also a hover or selection glint.</summary>
    public const string BlockHighlight = "block_highlight";

    /// <summary>Bridge between two side-by-side blocks of one colour, 24×40, centred on their shared edge; tintable.</summary>
    public const string Link = "link";

    /// <summary>Bridge between two stacked blocks, 40×24; tintable.</summary>
    public const string LinkVertical = "link_vertical";

    /// <summary>Board backing, 96×96 nine-slice (border <see cref="PlateSlice"/>), with its own soft shadow; tint dark.</summary>
    public const string BoardPlate = "board_plate";

    /// <summary>Light UI panel, 96×96 nine-slice (border <see cref="PanelSlice"/>), with a soft shadow.</summary>
    public const string Panel = "panel";

    /// <summary>Rounded button, 128×76 nine-slice (border <see cref="ButtonSlice"/>), shadow below the body.</summary>
    public const string Button = "button";

    /// <summary>Anti-aliased white disc, 64×64, radius 31.</summary>
    public const string Circle = "circle";

    /// <summary>Anti-aliased white ring, 64×64, radius 27, 5 texels thick.</summary>
    public const string Ring = "ring";

    /// <summary>Soft white glow, 64×64, Gaussian falloff.</summary>
    public const string Glow = "glow";

    /// <summary>Merge trail, 32×96: round head centred at (16, 16), tapering and fading towards the bottom.</summary>
    public const string Tail = "tail";

    /// <summary>Radial burst for a merge splash, 64×64, white.</summary>
    public const string Splash = "splash";

    /// <summary>Soft black shadow of a block, 80×80: centre it on the block (it overhangs 8 texels a side) and nudge it down.</summary>
    public const string Shadow = "shadow";

    /// <summary>Translucent plate under the pieces on offer, 96×96 nine-slice (border <see cref="PanelSlice"/>).</summary>
    public const string SpawnPlate = "spawn_plate";

    /// <summary>Round bomb with a fuse, 96×96, in full colour (not tinted); the fuse ends at <see cref="BombFuseTip"/>.</summary>
    public const string Bomb = "bomb";

    /// <summary>The tutorial's pointing hand, <see cref="HandWidth"/>×<see cref="HandHeight"/>, in its own colours; its fingertip is <see cref="HandFingertip"/>.</summary>
    public const string Hand = "hand";

    public const int MaxScale = 3;

    /// <summary>The block sprite leaves this many texels clear on each side: the visible gap between neighbours is twice it.</summary>
    public const int BlockInset = 3;

    /// <summary>Nine-slice border of the board plate at scale 1: its 24-texel corners plus the 8-texel shadow margin.</summary>
    public static SpriteBorder PlateSlice { get; } = new(32, 32, 32, 32);

    /// <summary>Nine-slice border of the panel and the spawn plate at scale 1.</summary>
    public static SpriteBorder PanelSlice { get; } = new(32, 32, 32, 32);

    /// <summary>Nine-slice border of the button at scale 1; the bottom is deeper for the shadow under the body.</summary>
    public static SpriteBorder ButtonSlice { get; } = new(Left: 30, Bottom: 36, Right: 30, Top: 28);

    public static IReadOnlyList<string> Names { get; } =
    [
        Cell, Block, BlockHighlight, Link, LinkVertical, BoardPlate, Panel, Button,
        Circle, Ring, Glow, Tail, Splash, Shadow, SpawnPlate, Bomb, Hand,
        SymbolCircle, SymbolSquare, SymbolTriangle, SymbolDiamond, SymbolStar, SymbolCross,
    ];

    /// <summary>Draws every sprite at <paramref name="scale"/> (1 for a 540×960 window, 2 for twice that) and packs them.</summary>
    public static Atlas Build(int scale = 1)
    {
        if (scale < 1 || scale > MaxScale)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"Art scale must be 1..{MaxScale}.");
        var builder = new AtlasBuilder();
        builder.Add(Cell, DrawCell(scale));
        builder.Add(Block, DrawBlock(scale));
        builder.Add(BlockHighlight, DrawBlockHighlight(scale));
        builder.Add(Link, DrawLink(scale, vertical: false));
        builder.Add(LinkVertical, DrawLink(scale, vertical: true));
        builder.Add(BoardPlate, DrawBoardPlate(scale), Scaled(PlateSlice, scale));
        builder.Add(Panel, DrawPanel(scale), Scaled(PanelSlice, scale));
        builder.Add(Button, DrawButton(scale), Scaled(ButtonSlice, scale));
        builder.Add(Circle, DrawCircle(scale));
        builder.Add(Ring, DrawRing(scale));
        builder.Add(Glow, DrawGlow(scale));
        builder.Add(Tail, DrawTail(scale));
        builder.Add(Splash, DrawSplash(scale));
        builder.Add(Shadow, DrawShadow(scale));
        builder.Add(SpawnPlate, DrawSpawnPlate(scale), Scaled(PanelSlice, scale));
        builder.Add(Bomb, DrawBomb(scale));
        builder.Add(Hand, DrawHand(scale));
        AddSymbols(builder, scale);
        return builder.Build();
    }

    /// <summary>A slice border grown with the art scale.</summary>
    public static SpriteBorder Scaled(SpriteBorder border, int scale) =>
        new(border.Left * scale, border.Bottom * scale, border.Right * scale, border.Top * scale);

    private static RoundedBox Box(int scale, float x, float y, float width, float height, float radius) =>
        new(x * scale, y * scale, width * scale, height * scale, radius * scale);
}
