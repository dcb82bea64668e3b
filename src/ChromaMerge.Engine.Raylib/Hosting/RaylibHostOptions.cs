namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>How the window opens.</summary>
/// <param name="FrameRateOverride">Frames per second to hold regardless of the world's target (0 = as fast as possible); null follows the world.</param>
/// <param name="EnableAudio">Try to open the audio device; without one the engine's silent backend stays.</param>
public sealed record RaylibHostOptions(
    string Title = RaylibHostOptions.DefaultTitle,
    int Width = PictureLayout.DesignWidth,
    int Height = PictureLayout.DesignHeight,
    int? FrameRateOverride = null,
    bool EnableAudio = true)
{
    public const string DefaultTitle = "Chroma Merge";
}
