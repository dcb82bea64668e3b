using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>
/// One named sprite in an atlas: where its texels are (top-left origin, rows down) and its nine-slice border in
/// texels (zero when it is drawn whole), ready for a <see cref="Sprite"/> of the same region name.
/// </summary>
public sealed record AtlasRegion(string Name, PixelRect Rect, SpriteBorder Slice);
