using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Drawing;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Launch;

/// <summary>The game in its window until the player closes it (or the frame limit), then a clean shutdown.</summary>
public static class WindowRunner
{
    /// <summary>The window, or why it could not be opened: a message for the player, or an unexpected error.</summary>
    public sealed record OpenedWindow(RaylibHost? Host, string? Problem, Exception? Error);

    /// <summary>Opens the window; it shows nothing until <see cref="Run"/> draws the first frame.</summary>
    public static OpenedWindow Open(LaunchOptions options, ILog log)
    {
        try
        {
            // A fixed step's clock does not follow real time: holding its frames to 60 a second would only wait.
            var app = AppInfo.FromEntryAssembly();
            var size = new RaylibHostOptions(Title(app), FrameRateOverride: options.FrameRate ?? (options.FixedStep is null ? null : 0),
                ClassName: AppInfo.DefaultApplicationId, InstanceName: InstanceName, Cache: LaunchCache(app, log));
            if (options is { WindowWidth: { } width, WindowHeight: { } height })
                size = size with { Width = width, Height = height };
            return new OpenedWindow(RaylibHost.Open(size, log), null, null);
        }
        catch (InvalidOperationException e)
        {
            return new OpenedWindow(null, e.Message, null);
        }
        catch (Exception e)
        {
            return new OpenedWindow(null, null, e);
        }
    }

    // The art and glyph sheets of the first picture, kept where the desktop keeps caches: nothing of the player's.
    private static TexelCache? LaunchCache(AppInfo app, ILog log) =>
        TexelCache.DefaultFolder() is { } folder ? TexelCache.ForVersion(folder, app.Version, log) : null;

    /// <summary>The instance half of the window's class: the command's name.</summary>
    public const string InstanceName = "chroma-merge";

    /// <summary>The window's title: the game's name and its version.</summary>
    public static string Title(AppInfo app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return $"{app.ProductName} {app.Version}";
    }

    /// <summary>
    /// The world of a window run with the game installed and the splash loaded, made before there is a window (so
    /// beside its opening): nothing here draws, plays or needs the window. The mouse joins at <see cref="Run"/>.
    /// </summary>
    internal sealed record PreparedGame(World World, LatePointerSource Mouse);

    internal static PreparedGame Prepare(EngineServices services, SceneData data, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(options);
        // The demo player stands in for the mouse: its samples take the pointer's own path into the world. A
        // press of the real mouse still gets through.
        var player = options.Autoplay
            ? new DemoPlayer(DemoPlayerPacing.Watchable)
            {
                GamesToPlay = options.Games,
                QuitWhenFinished = true,
                PlaysDaily = options.Daily,
                Extras = options.Extras ? DemoPlayerExtras.Often(options.Seed ?? SeededRandom.FromEntropy().Range(0, int.MaxValue)) : null,
                SharesAtGameOver = options.Share,
            }
            : null;
        var mouse = new LatePointerSource();
        var world = new World(services, player is null ? mouse : new PlayerAndMouse(player, mouse));
        if (player is not null)
        {
            player.Attach(world);
            // Its shared pictures stay with its games, out of the player's pictures folder.
            if (player.SharesAtGameOver)
                NativeShare.Of(world).PicturesFolder = null;
            player.GameFinished += result => Console.Out.WriteLine(AutoplayRunner.FormatGame(result, options.Extras));
        }

        ChromaMergeGame.Install(world, player is null ? data : data.ForDemoPlayer());
        // The demo player is nobody to ask: without the dialog no answers come, so no ads show for it. Answers a player
        // gave before still hold for the ads while the demo plays (the dialog answers without showing); its games are
        // never reported, whatever the answer.
        if (player is null || new ConsentStore(services.Data, services.Log).Load() is not null)
            ConsentDialog.Install(world);
        world.Scenes.LoadNow(SplashScene.Name);
        if (options.Tutorial)
            TutorialAtLaunch.Schedule(world);
        if (options.Daily)
            DailyAtLaunch.Schedule(world);
        return new PreparedGame(world, mouse);
    }

    /// <summary>Runs the prepared game in <paramref name="host"/> and closes it at the end.</summary>
    /// <param name="placement">Where the window was left last time; null opens it at its default place.</param>
    internal static int Run(RaylibHost host, PreparedGame game, LaunchOptions options, ManualClock? fixedStepClock, CancellationToken stop,
        CancellationToken finish = default, WindowPlacement? placement = null, InputScript? input = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(game);
        using (host)
        {
            var world = game.World;
            var services = world.Services;
            host.Show(placement);
            game.Mouse.Source = host.Pointer;
            var playback = input?.Play(() => host.Layout);
            if (playback is not null)
                (game.Mouse.Source, world.KeySource) = (playback.Pointer, playback.Keys);
            host.Attach(world);
            var screenshot = options.ScreenshotPath is { } path ? Path.GetFullPath(path) : null;
            var result = host.Run(world, new HostRun(options.Frames, screenshot, fixedStepClock, options.FixedStep ?? 0, stop,
                // The demo player presses through the pointer's polls, which a resting window would not make.
                // So does a script, which counts frames.
                MayRest: !options.Autoplay && input is null) { FinishEarly = finish, CaptureAt = input is null ? null : input.ShotAt });
            if (host.CurrentPlacement() is { } left)
                WindowPlacementFile.Write(services.Data, left, services.Log);
            if (playback is not null)
                services.Log.Info($"Input: {playback.Played()} of {input!.Count} steps played.");
            if (result.Rests > 0)
                services.Log.Info($"Rests: {result.Rests} (the window drew nothing while nothing moved); {result.UndrawnFrames} frames after a deadline left undrawn, the picture unchanged.");
            services.Log.Info($"Stopped after {result.Frames} frames: {Describe(result.Reason)}.");
            if (result.ScreenshotError is { } error)
            {
                Console.Error.WriteLine($"chromamerge: screenshot: {error}");
                return ExitCodes.Failure;
            }

            if (screenshot is not null)
                services.Log.Info($"Screenshot written to {screenshot}.");
            return ExitCodes.Ok;
        }
    }

    private static string Describe(HostStopReason reason) => reason switch
    {
        HostStopReason.WindowClosed => "the window was closed",
        HostStopReason.FrameLimit => "frame limit reached",
        HostStopReason.QuitRequested => "the game quit",
        _ => "interrupted",
    };
}
