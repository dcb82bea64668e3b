namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>One named sprite in an atlas: where its texels are and how it may be nine-sliced.</summary>
public sealed record AtlasRegion(string Name, PixelRect Rect, SliceBorder Slice);
