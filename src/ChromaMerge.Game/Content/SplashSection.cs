namespace ChromaMerge.Game.Content;

/// <summary>The splash screen's timings.</summary>
/// <param name="MinLoadDuration">The least time in seconds the splash stays, counted from the start of loading.</param>
/// <param name="SplashScreenTimeout">Seconds after loading completed that the launch waits at most for the first interstitial.</param>
/// <param name="DestroyOnSceneLoaded">True: the splash ends with the switch to the game scene; false: it stays on top until the game manager lets it go.</param>
public sealed record SplashSection(float MinLoadDuration, float SplashScreenTimeout, bool DestroyOnSceneLoaded);
