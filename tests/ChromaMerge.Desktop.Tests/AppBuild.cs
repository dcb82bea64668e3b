namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Where the built app is: the app project's output for the same configuration and framework as this test
/// assembly (the project reference builds it first), and the dotnet host that runs both.
/// </summary>
internal static class AppBuild
{
    public const string WindowTitle = "Chroma Merge";

    private static readonly Lazy<string> Folder = new(Locate);

    public static string Directory => Folder.Value;

    public static string Dll => Path.Combine(Directory, "ChromaMerge.dll");

    public static string SceneData => Path.Combine(Directory, "content", "scene.json");

    /// <summary>This test assembly, which doubles as the X11 helper.</summary>
    public static string TestAssembly => typeof(AppBuild).Assembly.Location;

    public static string DotNet
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }

    private static string Locate()
    {
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Debug";
        for (var d = here; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "ChromaMerge.slnx")))
                continue;
            var folder = Path.Combine(d.FullName, "src", "ChromaMerge", "bin", configuration, framework);
            if (!File.Exists(Path.Combine(folder, "ChromaMerge.dll")))
                throw new InvalidOperationException($"The app is not built at '{folder}'; build the solution first.");
            return folder;
        }

        throw new InvalidOperationException($"No ChromaMerge.slnx above '{here.FullName}'.");
    }
}
