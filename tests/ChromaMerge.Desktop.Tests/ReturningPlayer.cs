using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Desktop.Tests;

/// <summary>A data folder as a player leaves it who has closed the how-to-play card of a first game before.</summary>
internal static class ReturningPlayer
{
    public static void Prepare(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var store = new PreferenceStore(new DataFolder(dataFolder), new MemoryLogSink());
        store.SetInt(TutorialManager.HasTutorialEverBeenShownKey, 1);
    }
}
