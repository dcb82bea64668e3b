namespace ChromaMerge.Engine.Services;

/// <summary>Sends every entry to each of several logs, in order. Thread-safe when they are.</summary>
public sealed class CompositeLog : ILog
{
    private readonly ILog[] _logs;

    public CompositeLog(params ILog[] logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        if (Array.Exists(logs, l => l is null))
            throw new ArgumentException("No log may be null.", nameof(logs));
        _logs = [.. logs];
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var log in _logs)
            log.Write(level, message);
    }
}
