using BenchmarkDotNet.Running;
using ChromaMerge.Benchmarks;

// dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --filter '*'
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --board-frame
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --hud-frame
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --quiet-window
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --first-frame
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --window-soak
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --game-over
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --footprint
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --demo-run [games] [--unpaced]
// dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --score-card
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
if (args is [FootprintBenchmarks.Switch])
    return FootprintBenchmarks.Run();
if (args is [DemoRunBenchmarks.Switch, .. var demo])
    return DemoRunBenchmarks.Run(demo);
if (args is [GameOverFrameBenchmarks.Switch])
    return GameOverFrameBenchmarks.Run();
if (args is [ScoreCardBenchmark.Switch])
    return ScoreCardBenchmark.Run();
if (args is [HudFrameBenchmarks.Switch])
    return HudFrameBenchmarks.RunInWindow();
// A benchmark that throws (or a run that finds nothing to run) fails the run, so CI's smoke run catches it:
//   dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --filter '*' --job Dry --inProcess
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
var failed = summaries.SelectMany(s => s.Reports).Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo).ToList();
if (summaries.Any(s => s.HasCriticalValidationErrors))
    failed.Add("a benchmark class failed validation");
if (args.Contains("--filter") && summaries.Count == 0)
    failed.Add("no benchmark ran");
foreach (var name in failed)
    Console.Error.WriteLine($"benchmark failed: {name}");
return failed.Count == 0 ? 0 : 1;
