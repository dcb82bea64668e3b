/*
 * Immutable pair that MemoryLogSink stores per write and searches by level and text.
 */
namespace ChromaMerge.Engine.Services;

public readonly record struct LogEntry(LogLevel Level, string Message);
