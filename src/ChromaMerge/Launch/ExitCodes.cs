namespace ChromaMerge.Launch;

/// <summary>The process exit statuses the command line documents.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game could not run: no window, a failed screenshot, an unexpected error.</summary>
    public const int Failure = 1;

    /// <summary>A bad command line, data folder or scene data file.</summary>
    public const int Usage = 2;

    /// <summary>Another copy of the game holds the data folder; nothing was touched.</summary>
    public const int AlreadyRunning = 3;
}
