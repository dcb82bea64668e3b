namespace ChromaMerge.Game.Content;

/// <summary>
/// The values the game leaves to the scene, as loaded from content/scene.json by <see cref="SceneDataLoader"/>.
/// Every value here has passed validation; later sections (shapes, colours, sounds, ads) join as new members.
/// </summary>
public sealed record SceneData(
    BoardSection Board,
    GameFlowSection GameFlow,
    CameraSection Camera,
    LayoutSection Layout,
    SpawnerSection Spawner,
    ScreensSection Screens,
    SoundSection Sound,
    LinksSection Links,
    SplashSection Splash,
    AdsSection Ads,
    SharingSection Sharing,
    RatingSection Rating,
    TutorialSection Tutorial,
    ConsentAnalyticsSection ConsentAnalytics)
{
    /// <summary>This data for the demo player's games, which never report anything.</summary>
    public SceneData ForDemoPlayer() => this with { ConsentAnalytics = ConsentAnalytics with { DemoGames = true } };
}
