using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Game.Records;

/// <summary>
/// The finished games of this device, read from the records file once at launch and written whole after each
/// game over, through the disk writer (atomically, off the frame). A file that held anything but good games is set
/// aside before the first write, so its good lines live on here and nothing it held is lost. One per world, kept
/// across scene loads, found with <see cref="Of"/>.
/// </summary>
public sealed class PlayRecords : Component
{
    public const string ObjectName = "PlayRecords";
    public const string SetAsideNoticeKind = "records-set-aside";

    private readonly List<GameRecord> _games = [];
    private bool _loaded;

    // A file that could neither be read nor set aside is left as it is: this launch keeps its games in memory only.
    private bool _mayWrite = true;

    /// <summary>Every finished game kept, oldest first.</summary>
    public IReadOnlyList<GameRecord> Games
    {
        get
        {
            EnsureLoaded();
            return _games;
        }
    }

    /// <summary>Raised after a game is added.</summary>
    public event Action? Changed;

    public string FilePath => World.Services.Data.Combine(RecordsFile.FileName);

    /// <summary>The world's records, read from the data folder the first time.</summary>
    public static PlayRecords Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindComponent<PlayRecords>(includeInactive: true) is { } existing)
            return existing;
        var host = world.CreateObject(ObjectName);
        world.KeepAcrossScenes(host);
        var records = host.AddComponent<PlayRecords>();
        records.EnsureLoaded();
        return records;
    }

    /// <summary>
    /// Keeps <paramref name="game"/> and hands the whole file to the writer. The record of a match already kept (one
    /// that went on after its game over) is replaced in its place.
    /// </summary>
    public void Add(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        EnsureLoaded();
        var kept = game.Match == 0 ? -1 : _games.FindLastIndex(g => g.Match == game.Match);
        if (kept >= 0)
            _games[kept] = game;
        else
            _games.Add(game);
        if (_games.Count > RecordsFile.MaxGames)
            _games.RemoveRange(0, _games.Count - RecordsFile.MaxGames);
        Write();
        try
        {
            Changed?.Invoke();
        }
        catch (Exception e)
        {
            World.Log.Error($"A records listener failed: {e}");
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var path = FilePath;
        RecordsFile.Contents contents;
        try
        {
            contents = RecordsFile.Read(path);
        }
        catch (Exception e) when (e is NotARegularFileException or IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"The records file '{path}' cannot be read: {e.Message}");
            SetAside(path, "it could not be read");
            return;
        }

        _games.AddRange(contents.Games);
        if (!contents.IsDamaged)
            return;
        var why = contents.Refusal ?? $"{contents.DamagedLines} line(s) could not be read";
        World.Log.Warning($"The records file '{path}' is damaged ({why}); its {contents.Games.Count} good game(s) are kept.");
        if (SetAside(path, why))
            Write();
    }

    // The file as it was goes under a refused name; the good games are written anew only once it has.
    private bool SetAside(string path, string why)
    {
        if (SetAsideFile.Move(path) is not { } aside)
        {
            _mayWrite = false;
            World.Log.Warning($"The records file '{path}' could not be set aside; it is left as it is and this launch's games are not kept in it.");
            return false;
        }

        World.Log.Warning($"The records file was set aside as '{aside}' ({why}).");
        World.Services.Notices.Post(SetAsideNoticeKind, "The records file was damaged",
            $"It was kept aside as {Path.GetFileName(aside)}; the {_games.Count} game(s) that could be read are kept.");
        return true;
    }

    private void Write()
    {
        if (!_mayWrite)
            return;
        var path = FilePath;
        var games = _games.ToArray();
        var services = World.Services;
        try
        {
            if (services.Writer is { } writer)
                writer.Enqueue(path, () => RecordsFile.Format(games), e => ReportWriteFailed(services, e));
            else
                AtomicFile.WriteAllBytes(path, RecordsFile.Format(games), makeFolder: true);
        }
        catch (Exception e)
        {
            ReportWriteFailed(services, e);
        }
    }

    private static void ReportWriteFailed(EngineServices services, Exception e) =>
        services.Log.Warning($"The records were not saved: {e.Message}");
}
