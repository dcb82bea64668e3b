namespace ChromaMerge.Engine.Services;

/// <summary>A log that keeps every entry in memory; for tests and the in-game debug view. Thread-safe.</summary>
public sealed class MemoryLogSink : ILog
{
    private readonly Lock _lock = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A copy of the entries so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
                return _entries.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_lock)
            _entries.Add(new LogEntry(level, message));
    }

    /// <summary>True if any entry's message contains <paramref name="substring"/> (ordinal).</summary>
    public bool Contains(string substring)
    {
        lock (_lock)
            return _entries.Exists(e => e.Message.Contains(substring, StringComparison.Ordinal));
    }

    /// <summary>True if an entry of exactly <paramref name="level"/> contains <paramref name="substring"/>.</summary>
    public bool Contains(LogLevel level, string substring)
    {
        lock (_lock)
            return _entries.Exists(e => e.Level == level && e.Message.Contains(substring, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_lock)
            _entries.Clear();
    }
}
