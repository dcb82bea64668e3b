namespace ChromaMerge.Launch;

/// <summary>The parsed options, or the one-line reason the command line was refused.</summary>
public sealed record CommandLineResult(LaunchOptions Options, string? Error)
{
    public bool IsValid => Error is null;
}
