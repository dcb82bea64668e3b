namespace ChromaMerge.Game.Platform;

/// <summary>
/// What a house ad shows: a tip or a feature of the game, with a small picture of blocks drawn from
/// <see cref="Pattern"/> (rows top first; '#' is a block, a digit a block of that jewel colour, '.' empty).
/// </summary>
public sealed record HouseAdCreative(string Title, string Body, string[] Pattern)
{
    /// <summary>The house's ads, in the order the SDK cycles through them.</summary>
    public static IReadOnlyList<HouseAdCreative> Catalogue { get; } =
    [
        new("Link four, watch them merge",
            "Blocks of one colour that touch side by side\nlink up. Four linked blocks merge away\nand add their count to your score.",
            ["00.", "00.", "..1"]),
        new("Plan for the next set",
            "A new set of three shapes comes only when\nall three are placed. Keep room on the board\nfor the big ones.",
            ["2222", "....", "33.."]),
        new("Chains pay off",
            "A drop that joins two groups of a colour\nmerges them in one wave.\nBuild up, then close the gap.",
            ["0.1", "0.1", "001"]),
        new("New colours as you go",
            "More colours open up the longer a game runs.\nClear space early\nto keep your options open.",
            ["0123", "4501"]),
        new("Beat your best",
            "Your high score waits on the game-over card.\nOne more game\nis all it takes.",
            ["..5", ".55", "555"]),
    ];

    /// <summary>Short lines for the banner strip.</summary>
    public static IReadOnlyList<string> BannerLines { get; } =
    [
        "Chroma Merge tip: four linked blocks merge away",
        "Chroma Merge tip: keep room for the next set",
        "Chroma Merge tip: new colours open as you play",
        "Chroma Merge: beat your high score today",
    ];
}
