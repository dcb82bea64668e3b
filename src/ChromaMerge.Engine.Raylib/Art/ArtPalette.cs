using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>Tints the art was tuned with: a dark indigo stage and saturated jewel tones that read well on it.</summary>
public static class ArtPalette
{
    public static Color BackgroundTop { get; } = Hex(0x1E2150);

    public static Color BackgroundBottom { get; } = Hex(0x0C0D26);

    public static Color BoardPlate { get; } = Hex(0x31367C);

    public static Color Cell { get; } = Hex(0x23275C);

    public static Color Panel { get; } = Hex(0xF4F2FF);

    public static Color Button { get; } = Hex(0x6C7BFF);

    public static IReadOnlyList<Color> JewelTones { get; } =
    [
        Hex(0xFF4F7B), Hex(0xFFB43C), Hex(0x3EDC8A), Hex(0x4A9BFF),
        Hex(0xB26BFF), Hex(0x2BD9D0), Hex(0xFF7AD9), Hex(0xC6EB45),
    ];

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
