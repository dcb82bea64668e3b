/*
 * Checks what a player keeps when the preference file, its backup or the place they are written to
 * goes bad. The tests put a damaged or odd file in a temp data folder, open a PreferenceStore on
 * it and look at the values, the log, the player notices and the files left behind. Many start
 * from PlayedStore, which leaves a good store and a good backup to damage or delete. A second
 * store opened on the same folder then shows what really reached the disk. Without a writer a
 * change is written during the call; with a DiskWriter the test must commit and flush before it
 * looks.
 */
using System.Text;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class PreferenceStoreDamageTests : IDisposable
{
    /// <summary>
    /// The DataFolder constructor creates the folder, so tests can put files in it at once and
    /// Dispose can delete it without checking.
    /// </summary>
    private readonly DataFolder _folder = new(Path.Combine(Path.GetTempPath(), "cm-prefs-damage-" + Guid.NewGuid().ToString("N")));
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    private string FilePath => _folder.Combine(PreferenceStore.FileName);

    /// <summary>
    /// Where a refused store is moved. Tests compare its bytes with the damaged ones, or check that
    /// it is absent when nothing may be moved.
    /// </summary>
    private string RefusedPath => _folder.Combine("prefs.refused.json");

    // Latin-1 so a row can hold any byte, not only valid UTF-8.
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"entries\": [{\"key\": \"a\", \"ty")]
    [InlineData("\u00ff\u00fe\u0000\u0001garbage")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{}")]
    [InlineData("{\"version\": 2, \"entries\": []}")]
    [InlineData("{\"version\": 1, \"entries\": {\"a\": 1}}")]
    [InlineData("{\"best\": 1200}")]
    public void An_unreadable_file_reads_as_empty_with_a_warning_and_is_set_aside_never_written_over(string contents)
    {
        var bytes = Encoding.Latin1.GetBytes(contents);
        File.WriteAllBytes(FilePath, bytes);

        var notices = new PlayerNotices();
        var store = new PreferenceStore(_folder, _log, notices);
        _ = store.GetInt("best");
        _ = store.HasKey("a");

        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("best"));
        Assert.True(_log.Contains(LogLevel.Warning, FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(RefusedPath));
        Assert.True(notices.TryTake(out var notice));
        Assert.Contains("could be recovered", notice.Message);

        store.SetInt("best", 5);

        Assert.Equal(5, new PreferenceStore(_folder, _log).GetInt("best"));
        // The write above made a new store file; the copy set aside must still hold the first
        // bytes, since it is the only trace of what was refused.
        Assert.Equal(bytes, File.ReadAllBytes(RefusedPath));
    }

    /// <summary>The store a player has after some play: a best of 500 and a few other values, written as the game writes them.</summary>
    private byte[] PlayedStore()
    {
        // With no writer each call writes at once, and no key is kept from triggering the backup,
        // so both files end with the last state. The best goes from 400 to 500, so a test that
        // reads 400 has picked up an outdated state.
        var store = new PreferenceStore(_folder, _log);
        store.SetInt("HIGHSCORE", 400);
        store.SetInt("LIFETIMESCORE", 2000);
        store.SetInt("hasToResumeGameState", 1);
        store.SetString("serialized_game_state_before_latest_move", "{\"gridData\":{}}");
        store.SetInt("HIGHSCORE", 500);
        store.SetString("advertising_id", "abc");
        return File.ReadAllBytes(FilePath);
    }

    /// <summary>The last <paramref name="text"/> given a byte that no UTF-8 text holds inside its quotes; the JSON stays well formed.</summary>
    private static byte[] NotUtf8(byte[] good, string text)
    {
        // Finds the opening quote of the last match, so the text passed in must begin with a quote
        // and occur in the file.
        var at = Encoding.UTF8.GetString(good).LastIndexOf(text, StringComparison.Ordinal);
        var bytes = good.ToArray();
        // The index counts characters but the array holds bytes, so the text before the spot is
        // measured in UTF-8. 0xAC is a continuation byte, invalid right after a quote: "abc"
        // becomes a quote, 0xAC, b, c and a quote.
        bytes[Encoding.UTF8.GetByteCount(Encoding.UTF8.GetString(good)[..(at + 1)])] = 0xAC;
        return bytes;
    }

    /// <summary>
    /// String.Replace would change every match. If the text is missing, the index of -1 makes the
    /// slice throw, so a test can't go on with an undamaged file.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    /// <summary>
    /// Keeps everything up to and including the first match, measured in bytes. Cut after the best
    /// score's closing brace, that entry is whole while the list and the outer object stay open.
    /// The text must occur in the file.
    /// </summary>
    private static byte[] CutAfter(byte[] good, string text)
    {
        var at = Encoding.UTF8.GetString(good).IndexOf(text, StringComparison.Ordinal);
        return good[..Encoding.UTF8.GetByteCount(Encoding.UTF8.GetString(good)[..(at + text.Length)])];
    }

    // Each damage a store can take: the best score the next launch shows, whether from the backup, from what
    // the damaged file still holds, or both; and never a rewrite of the damaged bytes.
    [Theory]
    [InlineData("final brace missing")]
    [InlineData("zero length")]
    [InlineData("NUL bytes")]
    [InlineData("UTF-16")]
    [InlineData("trailing garbage")]
    [InlineData("cut after the best score")]
    [InlineData("one entry mangled")]
    [InlineData("deep nesting")]
    [InlineData("unknown version")]
    [InlineData("larger than a store can be")]
    [InlineData("a value that is not UTF-8")]
    [InlineData("a type that is not UTF-8")]
    [InlineData("best of 1e400")]
    [InlineData("best above the int range")]
    [InlineData("best as a string")]
    [InlineData("best twice")]
    public void A_damaged_store_keeps_the_best_score_and_is_set_aside(string damage)
    {
        var good = PlayedStore();
        var text = Encoding.UTF8.GetString(good);
        // The replacements rely on the store's own layout, such as one space after a colon and an
        // entry's brace four spaces in. Only the store is damaged; the backup stays good. 1e400 is
        // beyond a double and 3000000000 beyond an int's 2147483647. "best twice" holds 3 and 7
        // but no 500, so the right answer can come only from the backup. The last arm is the
        // oversized file: 17 MiB of zeros after good text.
        byte[] damaged = damage switch
        {
            "final brace missing" => Encoding.UTF8.GetBytes(text.TrimEnd()[..^1]),
            "zero length" => [],
            "NUL bytes" => [.. good[..40], .. new byte[64], .. good[40..]],
            "UTF-16" => Encoding.Unicode.GetBytes(text),
            "trailing garbage" => [.. good, .. "}}garbage"u8.ToArray()],
            "cut after the best score" => CutAfter(good, "\"value\": 500\n    }"),
            "one entry mangled" => Encoding.UTF8.GetBytes(text.Replace("\"LIFETIMESCORE\",", "\"LIFETIMESCORE\" ::: [[", StringComparison.Ordinal)),
            "deep nesting" => Encoding.UTF8.GetBytes(text.Replace("\"abc\"", new string('[', 200) + new string(']', 200), StringComparison.Ordinal)),
            "unknown version" => Encoding.UTF8.GetBytes(text.Replace("\"version\": 1", "\"version\": 7", StringComparison.Ordinal)),
            "a value that is not UTF-8" => NotUtf8(good, "\"abc\""),
            "a type that is not UTF-8" => NotUtf8(good, "\"string\""),
            "best of 1e400" => Encoding.UTF8.GetBytes(text.Replace("\"value\": 500", "\"value\": 1e400", StringComparison.Ordinal)),
            "best above the int range" => Encoding.UTF8.GetBytes(text.Replace("\"value\": 500", "\"value\": 3000000000", StringComparison.Ordinal)),
            "best as a string" => Encoding.UTF8.GetBytes(text.Replace("\"value\": 500", "\"value\": \"500\"", StringComparison.Ordinal)),
            "best twice" => Encoding.UTF8.GetBytes(ReplaceFirst(text, "\"entries\": [", "\"entries\": [{\"key\": \"HIGHSCORE\", \"type\": \"int\", \"value\": 3},").Replace("\"value\": 500", "\"value\": 7", StringComparison.Ordinal)),
            _ => [.. good, .. new byte[17 * 1024 * 1024]],
        };
        File.WriteAllBytes(FilePath, damaged);

        var notices = new PlayerNotices();
        var store = new PreferenceStore(_folder, _log, notices);

        Assert.Equal(500, store.GetInt("HIGHSCORE"));
        Assert.Equal(1, store.GetInt("hasToResumeGameState"));
        // Set aside byte for byte, before anything has been changed through the new store.
        Assert.Equal(damaged, File.ReadAllBytes(RefusedPath));
        Assert.True(notices.TryTake(out var notice));
        Assert.Equal(PreferenceStore.SetAsideNoticeKind, notice.Kind);

        // Changes a different key on purpose: the recovered best must survive a write that does
        // not touch it.
        store.SetInt("LIFETIMESCORE", 2100);

        var reopened = new PreferenceStore(_folder, _log);
        Assert.Equal(500, reopened.GetInt("HIGHSCORE"));
        Assert.Equal(damaged, File.ReadAllBytes(RefusedPath));
    }

    // Without a backup, what the damaged file still holds is all there is; the rest starts again.
    [Theory]
    [InlineData("final brace missing", 500)]
    [InlineData("cut after the best score", 500)]
    [InlineData("UTF-16", 0)]
    [InlineData("a broken entry around the rest", 500)]
    public void Without_a_backup_what_can_be_read_safely_is_kept(string damage, int best)
    {
        // PlayedStore also leaves a backup, which is deleted next so that only the damaged file
        // can supply values. The UTF-16 row expects 0 because nothing is recovered from it and
        // GetInt falls back to its default. In the broken entry row, the added array swallows the
        // good entries: the file's own closing bracket and brace end that array and entry, leaving
        // the list and outer object open. The best must still be found one level deeper.
        var good = PlayedStore();
        File.Delete(_folder.Combine("prefs.backup.json"));
        var text = Encoding.UTF8.GetString(good);
        File.WriteAllBytes(FilePath, damage switch
        {
            "final brace missing" => Encoding.UTF8.GetBytes(text.TrimEnd()[..^1]),
            "cut after the best score" => CutAfter(good, "\"value\": 500\n    }"),
            "a broken entry around the rest" => Encoding.UTF8.GetBytes(ReplaceFirst(text, "\"entries\": [", "\"entries\": [{\"key\": \"lost\", \"n\": [")),
            _ => Encoding.Unicode.GetBytes(text),
        });

        var store = new PreferenceStore(_folder, _log);

        Assert.Equal(best, store.GetInt("HIGHSCORE"));

        // The damaged file is set aside, so what was recovered must reach the disk at the next write, even a
        // write that changes nothing; the next launch has nothing else to read it from.
        store.SetInt("HIGHSCORE", best);
        Assert.Equal(best, new PreferenceStore(_folder, _log).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void A_recovered_store_is_written_at_the_first_commit_of_a_store_with_a_writer()
    {
        var good = PlayedStore();
        File.Delete(_folder.Combine("prefs.backup.json"));
        // The cut takes the end of the JSON but leaves the best score's entry readable, as the 500
        // below shows with the backup gone.
        File.WriteAllBytes(FilePath, good[..^3]);

        using (var writer = new DiskWriter(_log))
        {
            var store = new PreferenceStore(_folder, _log) { Writer = writer };
            Assert.Equal(500, store.GetInt("HIGHSCORE"));
            // No value has been set since loading, so the recovery alone must count as a change to
            // be written.
            store.Commit();
            Assert.True(writer.Flush(DiskWriter.QuitWait));
        }

        // Read after the writer is disposed, by a store that has only the disk to go by.
        Assert.Equal(500, new PreferenceStore(_folder, _log).GetInt("HIGHSCORE"));
    }

    // A FIFO would block the read forever and a link to a device never ends; neither is read, replaced or moved.
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public void A_store_that_is_not_a_regular_file_is_left_alone_and_the_game_runs_from_memory(string kind)
    {
        PlayedStore();
        File.Delete(FilePath);
        RegularFileTests.Make(kind, FilePath);

        var notices = new PlayerNotices();
        var store = new PreferenceStore(_folder, _log, notices);
        store.SetInt("HIGHSCORE", 600);

        Assert.Equal(600, store.GetInt("HIGHSCORE"));
        // The value lives in memory only: the write was refused, and the store must keep saying
        // so.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(notices.TryTake(out var notice));
        Assert.Equal(PreferenceStore.LeftAloneNoticeKind, notice.Kind);
        // Shows that the odd file is still in place, as a regular file there would not throw. The
        // call must also return at once instead of waiting on the FIFO or reading the device.
        Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllBytes(FilePath, 16));
        Assert.False(File.Exists(RefusedPath));
        // The backup, opened as a store of its own, still has 500 and not 600: without a writer, a
        // refused store write leaves the backup as it was.
        Assert.Equal(500, new PreferenceStore(_folder.Combine("prefs.backup.json"), _log).GetInt("HIGHSCORE"));
    }

    [Fact]
    public void Damaged_entries_are_skipped_with_a_warning_and_the_good_ones_kept()
    {
        // The file as a whole is valid, so it is read and not set aside. The four bad items are
        // the text value, the number beyond an int, the unknown type and the bare 7; the last good
        // entry shows that reading goes on after them.
        File.WriteAllText(FilePath, """
            {
              "version": 1,
              "entries": [
                { "key": "good", "type": "int", "value": 3 },
                { "key": "wrongType", "type": "int", "value": "three" },
                { "key": "tooBig", "type": "int", "value": 1e40 },
                { "key": "unknown", "type": "bool", "value": true },
                7,
                { "key": "alsoGood", "type": "string", "value": "yes" }
              ]
            }
            """);

        var store = new PreferenceStore(_folder, _log);

        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal("yes", store.GetString("alsoGood"));
        Assert.False(store.HasKey("wrongType"));
        Assert.False(store.HasKey("tooBig"));
        Assert.False(store.HasKey("unknown"));
        Assert.True(_log.Contains(LogLevel.Warning, "skipped 4"));
    }

    [Fact]
    public void A_byte_order_mark_added_by_an_editor_does_not_lose_the_values()
    {
        // UTF8Encoding(true) makes WriteAllText put the bytes EF BB BF before the JSON.
        File.WriteAllText(FilePath, "{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\",\"value\":9}]}", new UTF8Encoding(true));

        Assert.Equal(9, new PreferenceStore(_folder, _log).GetInt("k"));
        // The mark does not count as damage, so not even a warning is logged.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_failed_write_logs_one_error_keeps_the_values_and_saves_them_once_writing_works_again()
    {
        // A folder where the file should be: the rename fails, also when the tests run as root.
        Directory.CreateDirectory(FilePath);
        var store = new PreferenceStore(_folder, _log);

        store.SetInt("a", 1);
        store.SetInt("b", 2);

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.True(store.HasUnsavedChanges);
        // Two writes failed, but only the first is logged as an error.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        // Only the blocking folder is there: the failed writes left neither a temporary file nor a
        // backup.
        Assert.Equal([PreferenceStore.FileName], Directory.EnumerateFileSystemEntries(_folder.Path).Select(Path.GetFileName));

        Directory.Delete(FilePath);
        // The same value as before, so nothing changes in memory; the write happens because
        // earlier changes are still unsaved. It must carry "a" as well, which is not set again.
        store.SetInt("b", 2);

        Assert.False(store.HasUnsavedChanges);
        var reopened = new PreferenceStore(_folder, _log);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    // Something that is not the store's file in its place: the backup is used, and neither a write of the store
    // (with a writer, the backup's write goes ahead even when the store's own fails) nor anything else leaves the
    // backup holding less than it did.
    [Theory]
    [InlineData("folder", false)]
    [InlineData("folder", true)]
    [InlineData("fifo", true)]
    public void A_store_that_cannot_be_read_starts_from_the_backup_and_never_writes_less_over_it(string kind, bool writer)
    {
        // Leaves a full backup, the only source of values once the store's file is replaced below.
        PlayedStore();
        File.Delete(FilePath);
        if (kind == "folder")
            Directory.CreateDirectory(FilePath);
        else
            RegularFileTests.Make(kind, FilePath);

        // Using accepts null, so the rows without a writer share this block and write at once.
        using (var disk = writer ? new DiskWriter(_log) : null)
        {
            var store = new PreferenceStore(_folder, _log) { Writer = disk };
            Assert.Equal(500, store.GetInt("HIGHSCORE"));
            store.SetInt("LIFETIMESCORE", 2100);
            store.Commit();
            Assert.True(disk?.Flush(DiskWriter.QuitWait) ?? true);
        }

        // Opened as a store of its own to see exactly what the backup holds. The keys not touched
        // above must still be there, not just the changed one.
        var backup = new PreferenceStore(_folder.Combine("prefs.backup.json"), _log);
        Assert.Equal(500, backup.GetInt("HIGHSCORE"));
        Assert.Equal(1, backup.GetInt("hasToResumeGameState"));
        Assert.Equal("abc", backup.GetString("advertising_id"));
        // The odd file is still in the store's place, so this launch too depends on the backup.
        Assert.Equal(500, new PreferenceStore(_folder, _log).GetInt("HIGHSCORE"));
    }

    // With the store gone or refused, the backup is all there is; when it is the bad file, it is set aside as
    // the store would be, and the messages say that it was the backup.
    [Theory]
    [InlineData("store missing")]
    [InlineData("store damaged")]
    public void A_damaged_backup_is_named_in_the_message_and_set_aside(string store)
    {
        var good = PlayedStore();
        var backupPath = _folder.Combine("prefs.backup.json");
        // Half the file, so the JSON breaks off and the backup is refused.
        var damaged = good[..(good.Length / 2)];
        File.WriteAllBytes(backupPath, damaged);
        if (store == "store missing")
            File.Delete(FilePath);
        else
            File.WriteAllBytes(FilePath, [.. good[..30], .. "garbage"u8.ToArray()]);

        var notices = new PlayerNotices();
        // No value is read here: opening the store alone must check the backup, warn, set it aside
        // and raise the notice.
        _ = new PreferenceStore(_folder, _log, notices);

        // The logged messages are passed along so that a failure shows what was said instead.
        Assert.True(_log.Contains(LogLevel.Warning, backupPath), string.Join("\n", _log.Entries.Select(e => e.Message)));
        Assert.Equal(damaged, File.ReadAllBytes(_folder.Combine("prefs.backup.refused.json")));
        Assert.True(notices.TryTake(out var notice));
        Assert.Contains("prefs.backup.json", notice.Message);
    }

    // A folder that cannot be written fails every move's write; the log says so once per file, then only counts.
    [Fact]
    public void Writes_that_keep_failing_through_the_writer_are_told_once_per_file_then_counted()
    {
        // Folders stand where both files should go, so the store's write and the backup's write
        // fail every time.
        Directory.CreateDirectory(FilePath);
        Directory.CreateDirectory(_folder.Combine("prefs.backup.json"));
        using (var writer = new DiskWriter(_log))
        {
            var store = new PreferenceStore(_folder, _log) { Writer = writer };
            // A new value each round gives every commit something to write, and the flush keeps
            // waiting writes from being merged, so the failures really pile up.
            for (var i = 0; i < 120; i++)
            {
                store.SetInt("moves", i);
                store.Commit();
                Assert.True(writer.Flush(DiskWriter.QuitWait));
            }
        }

        // One error for the store and one for the backup, however many rounds fail.
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Error));
        // A range, so the test demands a few running counts without fixing at which failure each
        // one is logged.
        Assert.InRange(_log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("times so far", StringComparison.Ordinal)), 2, 4);
    }
}
