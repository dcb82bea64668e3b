using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Screens.Building;

/// <summary>The screens' colours: indigo cards on the dark stage, white text, gold for records, jewel accents.</summary>
internal static class UiPalette
{
    public static Color Overlay { get; } = Hex(0x080920, 0.80f);

    public static Color MenuBackdrop { get; } = Hex(0x10123A);

    public static Color Card { get; } = Hex(0x2B3075);

    public static Color CardInset { get; } = Hex(0x151946);

    public static Color PopupCard { get; } = Hex(0x2A2472);

    public static Color Accent { get; } = Hex(0x6C7BFF);

    public static Color Secondary { get; } = Hex(0x454C9E);

    public static Color Text { get; } = Hex(0xFFFFFF);

    public static Color SoftText { get; } = Hex(0xA9AEE0);

    public static Color Gold { get; } = Hex(0xFFC94D);

    /// <summary>The ring round the button the keys have reached: well above 3:1 against every panel and backdrop.</summary>
    public static Color FocusRing { get; } = Hex(0xFFFFFF);

    public static Color Shadow { get; } = Hex(0x000000, 0.35f);

    public static Color SoundOn { get; } = Hex(0x3EDC8A);

    public static Color SoundOff { get; } = Hex(0x7A80B8);

    /// <summary>
    /// Order matters: the tutorial pictures take entry 0, and the cleared-board picture steps
    /// through the list by index.
    /// </summary>
    public static IReadOnlyList<Color> Jewels { get; } =
    [
        Hex(0xFF4F7B), Hex(0xFFB43C), Hex(0x3EDC8A), Hex(0x4A9BFF), Hex(0xB26BFF), Hex(0x2BD9D0),
    ];

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xFF4F7B gives 255, 79 and 123, or about 1, 0.31
    /// and 0.48. Opacity is separate and defaults to opaque.
    /// </summary>
    private static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
