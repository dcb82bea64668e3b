using ChromaMerge.Stats.Load;

// dotnet run -c Release --project bench/ChromaMerge.Stats.Load -- [--reports 40000] [--concurrency 64] [--postgres "<connection string>"]
return await LoadRun.RunAsync(args);
