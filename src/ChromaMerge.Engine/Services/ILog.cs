namespace ChromaMerge.Engine.Services;

/// <summary>The debug log every component writes to. Implementations must be thread-safe.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}
