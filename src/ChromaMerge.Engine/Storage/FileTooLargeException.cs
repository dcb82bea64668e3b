namespace ChromaMerge.Engine.Storage;

/// <summary>A file larger than its reader allows; nothing of it was kept in memory.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
