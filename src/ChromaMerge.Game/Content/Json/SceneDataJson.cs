/*
 * Root object the scene file is deserialised into, with one nullable property per section.
 * SceneDataValidator.Validate takes it, reports an absent section by its camelCase path and
 * converts the rest into SceneData. The sections are not independent: the spawner is checked
 * against the board, the tutorial against both.
 */
namespace ChromaMerge.Game.Content.Json;

/// <summary>The file as written: every member may be absent, so validation can name what is missing.</summary>
internal sealed class SceneDataJson
{
    public BoardSectionJson? Board { get; init; }

    public GameFlowSectionJson? GameFlow { get; init; }

    public CameraSectionJson? Camera { get; init; }

    public LayoutSectionJson? Layout { get; init; }

    public SpawnerSectionJson? Spawner { get; init; }

    public ScreensSectionJson? Screens { get; init; }

    public SoundSectionJson? Sound { get; init; }

    public LinksSectionJson? Links { get; init; }

    public SplashSectionJson? Splash { get; init; }

    public AdsSectionJson? Ads { get; init; }

    public SharingSectionJson? Sharing { get; init; }

    public RatingSectionJson? Rating { get; init; }

    public TutorialSectionJson? Tutorial { get; init; }

    public ConsentAnalyticsSectionJson? ConsentAnalytics { get; init; }
}
