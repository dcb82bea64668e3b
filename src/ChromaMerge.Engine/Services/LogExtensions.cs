/*
 * Level-named shorthands that hand the message unchanged to ILog.Write, so a log implements only
 * Write, and its null handling and thread safety govern these calls.
 */
namespace ChromaMerge.Engine.Services;

public static class LogExtensions
{
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);

    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}
