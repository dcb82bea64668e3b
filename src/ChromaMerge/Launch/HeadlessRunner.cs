/*
 * Runs the game's world in a loop with no window to draw to. Run sets up the world and its scene,
 * then repeats frames until a stop signal, the game's own quit or the frame limit, with
 * WaitForNextFrame pacing them on real time. Those endings all return Ok; an exception reaches the
 * caller once the world is shut down.
 */
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Launch;

/// <summary>
/// The game without a window: the same world and scene, no drawing, a pointer nobody presses. On real time
/// it keeps the world's frame rate; with a fixed step it runs as fast as it can.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(EngineServices services, SceneData data, LaunchOptions options, ManualClock? fixedStepClock, CancellationToken stop)
    {
        var world = new World(services, new ScriptedPointer());
        long frames = 0;
        var reason = "the game quit";
        try
        {
            ChromaMergeGame.Install(world, data);
            world.Scenes.LoadNow(GameScene.Name);
            if (options.Tutorial)
                TutorialAtLaunch.Schedule(world);
            if (options.Daily)
                DailyAtLaunch.Schedule(world);
            var start = services.Monotonic.Seconds;
            while (true)
            {
                if (stop.IsCancellationRequested)
                {
                    reason = "interrupted";
                    break;
                }

                // GameLauncher makes this clock only when FixedStep is set, so the value is
                // present here.
                if (fixedStepClock is not null)
                    fixedStepClock.Advance(options.FixedStep!.Value);
                world.RunFrame();
                AudioSystem.Of(world).Update();
                frames++;
                if (world.QuitRequested)
                    break;
                // Checked after the frame, so a limit of 1 runs one frame; a null limit compares
                // false and sets no end.
                if (frames >= options.Frames)
                {
                    reason = "frame limit reached";
                    break;
                }

                if (fixedStepClock is null)
                    WaitForNextFrame(services.Monotonic, start, frames, world.TargetFrameRate, stop);
            }
        }
        finally
        {
            world.Shutdown();
        }

        services.Log.Info($"Stopped after {frames} frames: {reason}.");
        return ExitCodes.Ok;
    }

    private static void WaitForNextFrame(IMonotonicClock clock, double start, long frames, int framesPerSecond, CancellationToken stop)
    {
        if (framesPerSecond <= 0)
            return;
        // Due times count from the start, so one late frame does not push back the rest: from 10 s
        // at 60 frames per second, frame 30 is due at 10.5, and a clock at 10.4 leaves 0.1 s.
        var wait = start + frames / (double)framesPerSecond - clock.Seconds;
        // Waiting on the stop handle lets an interrupt cut the pause short.
        if (wait > 0)
            stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
    }
}
