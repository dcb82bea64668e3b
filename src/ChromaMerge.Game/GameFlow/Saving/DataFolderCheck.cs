using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// Whether the game can keep anything: a data folder that exists but cannot be written still lets the player
/// play, but nothing they earn outlives the window, and they are told so in it, once.
/// </summary>
public static class DataFolderCheck
{
    public const string NoticeKind = "data-folder-unwritable";
    public const string NoticeTitle = "Progress cannot be saved";

    /// <returns>True when the folder can be written.</returns>
    public static bool Run(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var folder = services.Data.Path;
        if (AtomicFile.ProbeWrite(folder) is not { } problem)
            return true;
        services.Log.Error($"The data folder '{folder}' cannot be written ({problem}); the game runs, but nothing is saved.");
        services.Notices.Post(NoticeKind, NoticeTitle,
            $"This game, your best score and your settings will be lost when the window closes: the folder {folder} cannot be written.");
        return false;
    }
}
