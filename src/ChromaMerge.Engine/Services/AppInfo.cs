using System.Reflection;

namespace ChromaMerge.Engine.Services;

/// <summary>What the game says about itself: the name shown to players, its identifier and version.</summary>
public sealed record AppInfo(string ProductName, string ApplicationId, string Version)
{
    public const string DefaultProductName = "Chroma Merge";
    public const string DefaultApplicationId = "com.chromamerge.game";
    private const string UnknownVersion = "0.0.0";

    /// <summary>This game's name and identifier with the given version.</summary>
    public static AppInfo ForVersion(string version)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(version);
        return new AppInfo(DefaultProductName, DefaultApplicationId, version);
    }

    /// <summary>The version of the running program's entry assembly, without the build-metadata suffix.</summary>
    public static AppInfo FromEntryAssembly() => ForVersion(VersionOf(Assembly.GetEntryAssembly()));

    private static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational))
            return assembly?.GetName().Version?.ToString(3) ?? UnknownVersion;
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? informational[..plus] : informational;
    }
}
