using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/ChromaMerge.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
