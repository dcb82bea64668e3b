using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Launch;

/// <summary>
/// Where the demo player keeps its games. A folder it made itself (new or empty when first named, marked by
/// <see cref="MarkerFileName"/>) is its own, so its games carry on from launch to launch there. Any other folder is
/// a player's: the demo reads the player's settings from it and plays in a scratch folder, never writing, locking
/// or setting aside anything in the player's.
/// </summary>
public static class DemoFolder
{
    public const string MarkerFileName = "demo-player.txt";

    private const string MarkerText =
        "The demo player (--autoplay) made this folder and keeps its games here. A launch without --autoplay makes it a player's folder.\n";

    private const int MaxWindowFileBytes = 64 * 1024;

    private const int MaxPreferenceFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The folder the demo plays on: <paramref name="named"/> when the demo owns it (or the launch will refuse it
    /// anyway), else <paramref name="scratch"/>, filled with the player's settings from <paramref name="named"/>.
    /// </summary>
    /// <param name="named">The folder the command line named; null plays on a fresh scratch folder.</param>
    public static string Choose(string? named, string scratch, SceneData data)
    {
        ArgumentException.ThrowIfNullOrEmpty(scratch);
        ArgumentNullException.ThrowIfNull(data);
        if (string.IsNullOrWhiteSpace(named))
            return scratch;
        var path = Path.GetFullPath(named);
        try
        {
            // Not a folder at all: the launch says so as for any run.
            if (File.Exists(path))
                return path;
            if (!Directory.Exists(path) || !Directory.EnumerateFileSystemEntries(path).Any())
            {
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, MarkerFileName), MarkerText);
                return path;
            }

            if (File.Exists(Path.Combine(path, MarkerFileName)))
                return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be looked into is not one to write in either: the demo keeps to its scratch.
        }

        CarrySettings(path, scratch, data);
        return scratch;
    }

    /// <summary>A launch without the demo on a folder the demo made takes it over: the demo's next run keeps out of it.</summary>
    public static void HandOver(DataFolder folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var marker = folder.Combine(MarkerFileName);
        try
        {
            if (!File.Exists(marker))
                return;
            File.Delete(marker);
            log.Info("The data folder was the demo player's; it is a player's now.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The demo player's mark in the data folder cannot be removed ({e.Message}); a demo run on it would still play there.");
        }
    }

    // What the game looks and sounds like to the player, nothing they earned and nothing that identifies them.
    private static string[] SettingKeys(SceneData data) =>
    [
        AccessSettings.ColourSymbolsKey, AccessSettings.LandingPreviewKey, AccessSettings.ReduceMotionKey,
        data.Ads.AdsEnabledPrefKey, TutorialManager.HasTutorialEverBeenShownKey, TutorialGUI.DefaultShownPrefKey,
    ];

    // Everything is copied into the scratch folder first and read there: reading a damaged store sets it aside, which
    // must happen to the copy, not to the player's file. Whatever cannot be read is left out; the demo plays with defaults.
    private static void CarrySettings(string players, string scratch, SceneData data)
    {
        try
        {
            Directory.CreateDirectory(scratch);
            Copy(players, scratch, ConsentStore.FileName, ConsentStore.MaxFileBytes);
            Copy(players, scratch, WindowPlacementFile.FileName, MaxWindowFileBytes);
            var copies = Path.Combine(scratch, "players-preferences");
            Directory.CreateDirectory(copies);
            var preferences = Path.Combine(players, PreferenceStore.FileName);
            Copy(players, copies, PreferenceStore.FileName, MaxPreferenceFileBytes);
            Copy(players, copies, Path.GetFileName(SetAsideFile.Beside(preferences, "backup")), MaxPreferenceFileBytes);
            var log = new MemoryLogSink();
            var theirs = new PreferenceStore(new DataFolder(copies), log);
            var ours = new PreferenceStore(new DataFolder(scratch), log);
            ours.BeginBatch();
            foreach (var key in SettingKeys(data).Where(theirs.HasKey))
                ours.SetInt(key, theirs.GetInt(key));
            ours.EndBatch();
            Directory.Delete(copies, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // Settings are a nicety for the demo; without them it plays with the defaults.
        }
    }

    private static void Copy(string from, string to, string name, int maxBytes)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(Path.Combine(from, name), maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        File.WriteAllBytes(Path.Combine(to, name), bytes);
    }
}
