using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow.Saving;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow;

public static partial class GameSerializer
{
    public const string SaveFileName = "gamedata.json";
    public const string SnapshotKey = "serialized_game_state_before_latest_move";
    public const string SaveFailedLine = "Save state failed";

    /// <summary>The largest save file that is read at all.</summary>
    public const int MaxSaveFileBytes = GameDataJson.MaxDocumentBytes;

    /// <summary>The save file in the running game's data folder.</summary>
    /// <exception cref="InvalidOperationException">No game scene is running.</exception>
    public static string SavePath => CurrentSlot().PathIn(RequireWorld().Services.Data);

    public static string SavePathIn(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return folder.Combine(SaveFileName);
    }

    /// <summary>
    /// The document as it was just before the latest move, for undo; empty when there is nothing to undo.
    /// Writing null or "" stores "".
    /// </summary>
    [AllowNull]
    public static string SerializedGameStateBeforeLastMove
    {
        get => CurrentWorld() is { } world ? world.Services.Preferences.GetString(CurrentSlot().SnapshotKey, "") : "";
        set => RequireWorld().Services.Preferences.SetString(CurrentSlot().SnapshotKey, value ?? "");
    }

    /// <summary>
    /// Writes the current document over the save file so that a crash leaves the old file or the new one, never
    /// a mix: handed to the services' disk writer when there is one, else written at once. Any failure, in
    /// building or writing, logs <see cref="SaveFailedLine"/> and leaves the previous file as it was; play goes
    /// on. Without a running game there is nothing to save.
    /// </summary>
    public static void SaveCurrentStateToFile()
    {
        if (CurrentWorld() is not { } world)
            return;
        var services = world.Services;
        // The resume flag cannot be stored this run, so a save would be resumed at the next launch whatever became
        // of its game; the last save made stays as it was, and the player was told nothing of this run is kept.
        if (services.Preferences.IsLeftAlone)
        {
            services.Log.Debug("The game is not saved: the preferences cannot be stored this run.");
            return;
        }

        var match = MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;
        try
        {
            // The records are the game's state now, made fresh and never changed afterwards; with a writer they
            // are checked and written as JSON on its thread, and a refusal is reported from there. A newer save
            // takes a waiting one's place: the preferences handed over behind it still land after a save.
            var state = CollectGameState();
            var path = CurrentSlot().PathIn(services.Data);
            if (match is not null)
                match.IsInSaveFile = true;
            if (services.Writer is { } writer)
                writer.Enqueue(path, () => GameDataJson.WriteUtf8(state), e => ReportSaveFailed(services, e, match), WriteOrder.InPlace);
            else
                AtomicFile.WriteAllBytes(path, GameDataJson.WriteUtf8(state), makeFolder: true);
        }
        catch (Exception e)
        {
            ReportSaveFailed(services, e, match);
        }
    }

    // From the frame thread or the writer's. A full disk or a locked folder fails every move: the log says so
    // each time, the player is told once (with the data folder's own notice, if that came first).
    private static void ReportSaveFailed(EngineServices services, Exception e, Match? match)
    {
        // The file may hold another game now, for all this match knows.
        if (match is not null)
            match.IsInSaveFile = false;
        services.Log.Error(SaveFailedLine);
        services.Log.Warning($"The game was not saved: {e.Message}");
        services.Log.Debug($"The game was not saved: {e}");
        if (e is IOException or UnauthorizedAccessException)
        {
            services.Notices.Post(DataFolderCheck.NoticeKind, DataFolderCheck.NoticeTitle,
                $"The game could not be saved in {services.Data.Path} ({e.Message.TrimEnd('.')}). Play goes on, and the last save made is kept.");
        }
    }

    /// <summary>Reads the save file and restores the game from it. Errors are the caller's; the file is never changed.</summary>
    /// <exception cref="SavedGameException">No file, or one that cannot be resumed; nothing was restored.</exception>
    public static void LoadStateFromFile()
    {
        var world = RequireWorld();
        var data = ReadSaveFile(CurrentSlot().PathIn(world.Services.Data));
        LoadGameData(data);
        if (MatchController.instance.Exists() && MatchController.instance.currentMatch is { } match)
            match.IsInSaveFile = true;
        world.Log.Info(ResumedLine(data, Grid.instance?.gridPieces.Count ?? int.MaxValue,
            TetrimoSpawner.instance?.tetrimoSpawnPoints.Length ?? int.MaxValue));
    }

    /// <summary>
    /// The log line of a resume: what came back, so a player's log shows which game was resumed. Records beyond
    /// the scene's <paramref name="cells"/> and <paramref name="spawnPoints"/> are not restored, so not counted.
    /// </summary>
    public static string ResumedLine(GameData data, int cells = int.MaxValue, int spawnPoints = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(data);
        var blocks = (data.gridData?.gridPiecesData ?? []).Take(cells).Count(static c => c is { isFilled: true });
        var spawner = data.tetrimoSpawnerData ?? new();
        var shapes = (spawner.tetrimoSpawnPoints ?? []).Take(spawnPoints).Count(static p => p is { isFilled: true });
        var match = data.matchControllerData?.currentMatch ?? new();
        var score = data.scoreHandlerData?.score ?? 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"Resumed the saved game: match {match.id}, score {score}, {blocks} blocks on the board, {shapes} shapes offered, {spawner.spawns} sets so far, {match.bombsCount} bombs, {match.elapsedSecondsSinceStart} s.");
    }

    /// <summary>The notice kind that tells the player a save that could not be resumed was kept aside.</summary>
    public const string SetAsideNoticeKind = "save-set-aside";

    /// <summary>
    /// Moves a save that could not be resumed to <c>gamedata.refused.json</c> (or the next free refused name)
    /// before the next move's save would write over it, and tells the player once. Returns the new name, or
    /// null when there was no file or it could not be moved (logged; it then stays where it is).
    /// </summary>
    public static string? SetAsideRefusedSave(DataFolder folder, ILog log, PlayerNotices notices, SaveSlot? slot = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(notices);
        var path = (slot ?? SaveSlot.Normal).PathIn(folder);
        var entry = new FileInfo(path);
        if (!entry.Exists && entry.LinkTarget is null)
            return null;
        if (SetAsideFile.Move(path) is not { } aside)
        {
            log.Warning($"The save file '{path}' could not be resumed and could not be set aside either; the next save replaces it.");
            return null;
        }

        log.Warning($"The save file '{path}' could not be resumed; it was set aside as '{aside}'.");
        notices.Post(SetAsideNoticeKind, "The saved game could not be resumed",
            $"It was kept aside as {Path.GetFileName(aside)}. A new game starts.");
        return aside;
    }

    /// <summary>Reads and checks the save file at <paramref name="path"/> without touching the game.</summary>
    /// <exception cref="SavedGameException">No file, or one that cannot be resumed.</exception>
    public static GameData ReadSaveFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxSaveFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SavedGameException($"There is no save file at '{path}'.", e);
        }
        catch (FileTooLargeException e)
        {
            throw new SavedGameException($"The save file '{path}' is more than the {MaxSaveFileBytes} bytes a saved game can be.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SavedGameException($"The save file '{path}' cannot be read: {e.Message}", e);
        }

        try
        {
            return GameDataJson.Read(bytes);
        }
        catch (SavedGameException e)
        {
            throw new SavedGameException($"{e.Message} (file '{path}')", e);
        }
    }

    /// <summary>The slot of the running game: the normal game's unless a daily challenge runs.</summary>
    private static SaveSlot CurrentSlot() => VeltraGameManager.instance.Exists() ? VeltraGameManager.instance.slot : SaveSlot.Normal;

    private static World RequireWorld() =>
        CurrentWorld() ?? throw new InvalidOperationException("No game scene is running, so there is no saved game to reach.");
}
