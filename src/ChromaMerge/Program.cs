/*
 * Turns the command line into the process's exit code: a parse error comes before version, version
 * before help, and only then does the game launch.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Launch;

var parsed = CommandLineParser.Parse(args);
if (parsed.Error is { } error)
{
    Console.Error.WriteLine($"chromamerge: {error}");
    Console.Error.WriteLine(CommandLineParser.HelpHint(Environment.ProcessPath, AppContext.BaseDirectory));
    return ExitCodes.Usage;
}

if (parsed.Options.ShowVersion)
{
    var app = AppInfo.FromEntryAssembly();
    Console.Out.WriteLine($"{app.ProductName} {app.Version}");
    return ExitCodes.Ok;
}

if (parsed.Options.ShowHelp)
{
    // Written as it stands: no newline is added after the text.
    Console.Out.Write(CommandLineParser.Usage);
    return ExitCodes.Ok;
}

return GameLauncher.Run(parsed.Options);
