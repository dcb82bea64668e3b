using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Launch;

/// <summary>
/// What a second launch on a data folder in use shows in its window: one message box, over nothing of the game,
/// until it is closed. Its world keeps to a scratch folder of its own, so the folder in use is never touched.
/// </summary>
internal static class AlreadyRunningWindow
{
    public const string Title = "Already running";

    public static void Run(RaylibHost host, string message, LaunchOptions options, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scratch = Path.Combine(Path.GetTempPath(), "chromamerge-message-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (host)
            {
                var services = EngineServices.Desktop(new DataFolder(scratch), new MemoryLogSink());
                var world = new World(services, host.Pointer);
                SingletonScope.Enter(world);
                host.Attach(world);
                world.Scenes.Register("already-running", w =>
                {
                    w.CreateObject("Main Camera").AddComponent<Camera>(c =>
                    {
                        c.OrthographicSize = 8f;
                        c.BackgroundColor = new Color(0.07f, 0.08f, 0.16f, 1f);
                        c.IsTaggedMain = true;
                    });
                    PopupHost.Create(w);
                });
                world.Scenes.LoadNow("already-running");
                new PopupDialog(Title, message).AddAction("OK", world.Quit, isDefault: true).SetDismissCallback(world.Quit).Show();
                var screenshot = options.ScreenshotPath is { } path ? Path.GetFullPath(path) : null;
                host.Run(world, new HostRun(options.Frames, screenshot, null, 0, stop, MayRest: true));
                world.Shutdown();
                services.Writer?.Dispose();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
