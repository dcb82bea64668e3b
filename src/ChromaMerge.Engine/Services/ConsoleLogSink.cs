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

    /// <summary>
    /// One entry as the terminal shows it: no escape sequences or other control characters (text from a file or a
    /// server may hold them), and every line after the first indented, so no entry can pass for another one.
    /// </summary>
    public static string Printable(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var clean = true;
        foreach (var c in message)
        {
            if (char.IsControl(c) && c != '\t')
            {
                clean = false;
                break;
            }
        }

        if (clean)
            return message;
        var text = new System.Text.StringBuilder(message.Length + 16);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (c == '\n')
                text.Append("\n    ");
            else if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n')
                continue;
            else if (c == '\t' || !char.IsControl(c))
                text.Append(c);
        }

        return text.ToString();
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        var line = $"[{level}] {Printable(message)}";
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
