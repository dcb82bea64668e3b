using System.Runtime.InteropServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The game in its window as if a gamepad were connected (<c>--pad-window DATA_DIR</c>, a child of the quiet-window
/// benchmark): the window's own keys, with a pad that is always there and never pressed, so every rest sleeps and
/// looks in frame-long steps as it does for a real pad. Runs until SIGTERM or the window closes.
/// </summary>
internal static class PadWindow
{
    public const string Switch = "--pad-window";

    public static int Run(string dataFolder)
    {
        var log = new ConsoleLogSink(LogLevel.Warning);
        using var stop = new CancellationTokenSource();
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        var services = EngineServices.Desktop(new DataFolder(dataFolder), log);
        using var writer = services.Writer;
        using var host = RaylibHost.Open(new RaylibHostOptions(EnableAudio: false), log);
        var world = new World(services, host.Pointer) { KeySource = new IdlePad(host.Keys) };
        host.Attach(world);
        ChromaMergeGame.Install(world, BenchKit.ShippedSceneData());
        world.Scenes.LoadNow(GameScene.Name);
        var result = host.Run(world, new HostRun(Stop: stop.Token, MayRest: true));
        Console.Error.WriteLine($"Rests: {result.Rests}; frames: {result.Frames}.");
        return 0;
    }

    private sealed class IdlePad(IKeySource keys) : IKeySource
    {
        public KeySample Poll() => keys.Poll();

        public bool NeedsLooking => true;

        public bool HasKeyWaiting() => keys.HasKeyWaiting();
    }
}
