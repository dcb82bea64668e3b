using BenchmarkDotNet.Running;
using ChromaMerge.Benchmarks;

// dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --filter '*'
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --board-frame
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --hud-frame
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --quiet-window
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --first-frame
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --window-soak
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --game-over
if (args is [BoardFrameBenchmarks.Switch])
    return BoardFrameBenchmarks.Run();
if (args is [QuietWindowBenchmarks.Switch])
    return QuietWindowBenchmarks.Run();
if (args is [QuietWindowBenchmarks.FirstFrameSwitch])
    return QuietWindowBenchmarks.RunFirstFrame();
if (args is [WindowSoakBenchmarks.Switch, .. var soak])
    return WindowSoakBenchmarks.Run(soak);
if (args is [PadWindow.Switch, var padData])
    return PadWindow.Run(padData);
if (args is [BareWindow.Switch])
    return BareWindow.Run();
if (args is [GameOverFrameBenchmarks.Switch])
    return GameOverFrameBenchmarks.Run();
if (args is [HudFrameBenchmarks.Switch])
    return HudFrameBenchmarks.RunInWindow();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
