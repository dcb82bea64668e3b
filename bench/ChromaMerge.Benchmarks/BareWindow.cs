using Raylib_cs;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The yardstick for the quiet-window benchmark: a bare Raylib-cs window of the game's size that clears and
/// draws one rectangle at 60 frames per second until it is closed or killed. Run as a child process with
/// <c>--bare-window</c>, so its launch and its CPU are measured exactly as the game's are.
/// </summary>
internal static class BareWindow
{
    public const string Switch = "--bare-window";
    public const string Title = "Bare Raylib window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, Title);
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(14, 22, 48, 255));
            Raylib.DrawRectangle(170, 380, 200, 200, new Color(90, 110, 220, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
