using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// The atlas regions the backend generates at start, by name and size at art scale 1, as sprites. The
/// art is drawn for 64 texels per world unit, so a cell of one unit shows its art at its own size.
/// </summary>
public static class ArtSprites
{
    public const string CellRegion = "cell";
    public const string HighlightRegion = "block_highlight";
    public const string BoardPlateRegion = "board_plate";
    public const string BlockRegion = "block";
    public const string LinkRegion = "link";
    public const string LinkVerticalRegion = "link_vertical";
    public const string TailRegion = "tail";
    public const string SplashRegion = "splash";
    public const string SpawnPlateRegion = "spawn_plate";
    public const string BombRegion = "bomb";
    public const string CircleRegion = "circle";
    public const string RingRegion = "ring";
    public const string GlowRegion = "glow";

    /// <summary>The bomb's art, in texels at art scale 1: its side, its body's centre and the end of its fuse (from the top left).</summary>
    public const int BombTexels = 96;
    public static readonly Vector2 BombBodyCentreTexels = new(42f, 56f);
    public static readonly Vector2 BombFuseTipTexels = new(84f, 13f);
    public const string HandRegion = "hand";

    /// <summary>The hand's art, and its fingertip as a fraction of the art from the bottom left (the point it shows).</summary>
    public const int HandWidthTexels = 48;
    public const int HandHeightTexels = 60;
    public static readonly System.Numerics.Vector2 HandFingertipPivot = new(22f / 64f, 1f - 4f / 80f);

    /// <summary>A link's art: 24 texels across the shared edge of two blocks, 40 along it.</summary>
    public const int LinkShortTexels = 24;
    public const int LinkLongTexels = 40;

    public const int TailWidthTexels = 32;
    public const int TailLengthTexels = 96;

    public const int TileTexels = 64;
    public const int PlateTexels = 96;

    /// <summary>The plate's nine-slice border, and the soft shadow it keeps outside its visible edge.</summary>
    public const int PlateBorderTexels = 32;

    public const float PixelsPerUnit = TileTexels;

    /// <summary>A cell or highlight tile whose side is <paramref name="size"/> local units.</summary>
    public static Sprite Tile(string region, float size) =>
        new(region, TileTexels, TileTexels, TileTexels / size);

    /// <summary>A sprite of <paramref name="region"/>, <paramref name="width"/> × <paramref name="height"/> texels, drawn at the scale of a tile of side <paramref name="tileSize"/>.</summary>
    public static Sprite AtTileScale(string region, int width, int height, float tileSize) =>
        new(region, width, height, TileTexels / tileSize);

    /// <summary>The soft plate under an offered shape; sliced, with the panel's border.</summary>
    public static Sprite SpawnPlate() =>
        new(SpawnPlateRegion, PlateTexels, PlateTexels, PixelsPerUnit,
            border: new SpriteBorder(PlateBorderTexels, PlateBorderTexels, PlateBorderTexels, PlateBorderTexels));

    /// <summary>The tutorial's pointing hand, <paramref name="width"/> world units wide, placed by its fingertip.</summary>
    public static Sprite Hand(float width) =>
        new(HandRegion, HandWidthTexels, HandHeightTexels, HandWidthTexels / width, pivot: HandFingertipPivot);

    public static Sprite BoardPlate() =>
        new(BoardPlateRegion, PlateTexels, PlateTexels, PixelsPerUnit,
            border: new SpriteBorder(PlateBorderTexels, PlateBorderTexels, PlateBorderTexels, PlateBorderTexels));
}
