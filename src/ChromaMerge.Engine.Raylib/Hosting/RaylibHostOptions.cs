using ChromaMerge.Engine.Raylib.Drawing;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>How the window opens.</summary>
/// <param name="FrameRateOverride">Frames per second to hold regardless of the world's target (0 = as fast as possible); null follows the world.</param>
/// <param name="EnableAudio">Try to open the audio device; without one the engine's silent backend stays.</param>
/// <param name="ClassName">The window's class on X11 (WM_CLASS), which docks group windows by; null leaves the title as the class.</param>
/// <param name="InstanceName">The instance half of the class; null uses <paramref name="ClassName"/>.</param>
/// <param name="Cache">Where the launch's composed art and glyph sheets are kept between launches; null makes them every time.</param>
public sealed record RaylibHostOptions(
    string Title = RaylibHostOptions.DefaultTitle,
    int Width = PictureLayout.DesignWidth,
    int Height = PictureLayout.DesignHeight,
    int? FrameRateOverride = null,
    bool EnableAudio = true,
    string? ClassName = null,
    string? InstanceName = null,
    TexelCache? Cache = null)
{
    public const string DefaultTitle = "Chroma Merge";
}
