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

    public const int TileTexels = 64;
    public const int PlateTexels = 96;

    /// <summary>The plate's nine-slice border, and the soft shadow it keeps outside its visible edge.</summary>
    public const int PlateBorderTexels = 32;

    public const float PixelsPerUnit = TileTexels;

    /// <summary>A cell or highlight tile whose side is <paramref name="size"/> local units.</summary>
    public static Sprite Tile(string region, float size) =>
        new(region, TileTexels, TileTexels, TileTexels / size);

    public static Sprite BoardPlate() =>
        new(BoardPlateRegion, PlateTexels, PlateTexels, PixelsPerUnit,
            border: new SpriteBorder(PlateBorderTexels, PlateBorderTexels, PlateBorderTexels, PlateBorderTexels));
}
