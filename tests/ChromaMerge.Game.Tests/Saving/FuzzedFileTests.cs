using System.Text;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using CsCheck;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// Real save documents and preference stores, damaged at random in their bytes, structure and values. A bounded
/// count of cases keeps the run within a few seconds; each run tries new ones, and a failure prints the seed
/// that repeats it (CsCheck_Seed) and the smallest damage that shows it.
/// </summary>
public sealed class FuzzedFileTests(ITestOutputHelper output)
{
    private const long Cases = 400;

    [Fact]
    public void A_damaged_save_is_only_ever_refused_as_a_save_and_a_refused_one_leaves_the_board_as_it_was()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);
        GameSerializer.SaveCurrentStateToFile();
        var good = File.ReadAllBytes(game.SavePath);
        var goodData = GameSerializer.ReadSaveFile(game.SavePath);
        var board = SaveKit.Picture();
        var document = GameSerializer.SerializeGameState();
        var (refused, resumed) = (0, 0);

        FileDamage.Gen.Sample(damages =>
        {
            File.WriteAllBytes(game.SavePath, FileDamage.ApplyAll(good, damages));
            try
            {
                GameSerializer.LoadStateFromFile();
            }
            catch (SavedGameException)
            {
                refused++;
                Assert.Equal(board, SaveKit.Picture());
                Assert.Equal(document, GameSerializer.SerializeGameState());
                return;
            }

            // A damage that still reads as a whole game is played on for a few frames, then put back.
            resumed++;
            game.Host.Step(3);
            GameSerializer.LoadGameData(goodData);
            Assert.Equal(board, SaveKit.Picture());
        }, iter: Cases, threads: 1);

        output.WriteLine($"{refused} damaged saves refused, {resumed} still whole and resumed.");
        Assert.True(refused > resumed, $"Only {refused} of the damages were refused: the generator barely damages the file.");
    }

    [Fact]
    public void A_damaged_preference_store_never_throws_keeps_the_best_score_where_it_can_and_is_never_written_over()
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        var log = new MemoryLogSink();
        var played = new PreferenceStore(data, log);
        played.SetInt(ScoreHandler.HighScoreKey, 500);
        played.SetInt(ScoreHandler.LifetimeScoreKey, 2000);
        played.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1);
        played.SetString(GameSerializer.SnapshotKey, "{\"gridData\":{}}");
        played.SetString("advertising_id", "abc");
        var good = File.ReadAllBytes(played.FilePath);
        var backup = File.ReadAllBytes(played.BackupPath);
        var text = Encoding.UTF8.GetString(good);
        var entryAt = text.IndexOf($"\"{ScoreHandler.HighScoreKey}\"", StringComparison.Ordinal);
        var entry = text[text.LastIndexOf('{', entryAt)..(text.IndexOf('}', entryAt) + 1)];
        var head = text[..text.IndexOf('[', StringComparison.Ordinal)];
        var (kept, setAside) = (0, 0);

        var cases = Gen.Select(FileDamage.Gen, Gen.Bool);
        cases.Sample((damages, withBackup) =>
        {
            foreach (var file in Directory.GetFiles(folder.Path))
                File.Delete(file);
            var damaged = FileDamage.ApplyAll(good, damages);
            File.WriteAllBytes(played.FilePath, damaged);
            if (withBackup)
                File.WriteAllBytes(played.BackupPath, backup);

            var store = new PreferenceStore(data, log, new PlayerNotices());
            var best = store.GetInt(ScoreHandler.HighScoreKey);

            // The best score's own entry came through whole, and there was a backup or a start to read on from. A
            // second, broken copy of the key makes the entry a damaged one, which only the backup can answer.
            var damagedText = Encoding.UTF8.GetString(damaged);
            var keyOnce = Occurrences(damagedText, $"\"{ScoreHandler.HighScoreKey}\"") == 1;
            if (damagedText.Contains(entry, StringComparison.Ordinal)
                && (withBackup || (keyOnce && damagedText.StartsWith(head, StringComparison.Ordinal))))
            {
                kept++;
                Assert.True(best == 500, $"The best score read {best} from:\n{damagedText}");
            }

            var aside = Path.Combine(folder.Path, "prefs.refused.json");
            if (File.Exists(aside))
            {
                setAside++;
                Assert.Equal(damaged, File.ReadAllBytes(aside));
            }
            else
            {
                Assert.Equal(damaged, File.ReadAllBytes(played.FilePath));
            }

            // What the store now holds is what the next launch finds, and the refused bytes stay as they were.
            store.SetInt(ScoreHandler.LifetimeScoreKey, 2001);
            var next = new PreferenceStore(data, log).GetInt(ScoreHandler.HighScoreKey);
            Assert.True(next == best, $"The best score {best} came back as {next} from:\n{damagedText}");
            if (File.Exists(aside))
                Assert.Equal(damaged, File.ReadAllBytes(aside));
        }, iter: Cases, threads: 1);

        output.WriteLine($"{setAside} damaged stores set aside; the best score's entry came through in {kept}, each kept 500.");
        Assert.True(setAside > 0 && kept > 0, $"set aside {setAside}, kept {kept}");
    }

    private static int Occurrences(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
