namespace ChromaMerge.Engine.Storage;

/// <summary>The path names a FIFO, a device, a socket or a folder: something a read could hang on or never finish.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);
