using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Launch;

/// <summary>
/// <c>--headless --autoplay</c>: the demo player plays as fast as the machine allows, one line per game on
/// standard output and a summary at the end; the team's tool for tuning the scene data.
/// </summary>
public static class HeadlessAutoplay
{
    /// <param name="dataFolder">The folder --data-dir named, or null for a temporary one.</param>
    public static int Run(SceneData data, LaunchOptions options, string? dataFolder, TextWriter output, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Without --seed the run picks one and prints it in the summary, so it can be played again.
        var seed = options.Seed ?? SeededRandom.FromEntropy().Range(0, int.MaxValue);
        var frameTime = options.FixedStep is { } step ? (float)step : AutoplaySettings.DefaultFrameTime;
        var extras = options.Extras ? DemoPlayerExtras.Often(seed) : null;
        AutoplayRunner.Run(data, new AutoplaySettings(options.Games, seed, frameTime, dataFolder, Extras: extras, Daily: options.Daily,
            StartUtc: options.Daily ? options.UtcStart ?? new SystemClock().UtcNow : null), output, new SystemClock(), stop);
        return ExitCodes.Ok;
    }
}
