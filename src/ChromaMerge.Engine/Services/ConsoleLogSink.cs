namespace ChromaMerge.Engine.Services;

/// <summary>Writes "[Level] message" lines to standard error (or a given writer). Thread-safe.</summary>
public sealed class ConsoleLogSink : ILog
{
    private readonly Lock _lock = new();
    private readonly TextWriter? _writer;

    /// <param name="minimumLevel">Entries below this level are dropped.</param>
    /// <param name="writer">Where lines go; null means the current standard error.</param>
    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info, TextWriter? writer = null)
    {
        MinimumLevel = minimumLevel;
        _writer = writer;
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var line = $"[{level}] {message}";
        lock (_lock)
        {
            try
            {
                (_writer ?? Console.Error).WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A closed or broken stderr must never take the game down.
            }
        }
    }
}
