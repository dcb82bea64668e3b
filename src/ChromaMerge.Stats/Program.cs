using ChromaMerge.Stats;

// dotnet run -c Release --project src/ChromaMerge.Stats    (loopback, ./stats.db; see README for settings)
await using var app = StatsApp.Build(args);
await app.RunAsync();
