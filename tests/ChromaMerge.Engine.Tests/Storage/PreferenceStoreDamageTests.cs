using System.Text;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class PreferenceStoreDamageTests : IDisposable
{
    private readonly DataFolder _folder = new(Path.Combine(Path.GetTempPath(), "cm-prefs-damage-" + Guid.NewGuid().ToString("N")));
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    private string FilePath => _folder.Combine(PreferenceStore.FileName);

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
    public void An_unreadable_file_reads_as_empty_with_a_warning_and_stays_untouched_until_the_first_write(string contents)
    {
        var bytes = Encoding.Latin1.GetBytes(contents);
        File.WriteAllBytes(FilePath, bytes);

        var store = new PreferenceStore(_folder, _log);
        _ = store.GetInt("best");
        _ = store.HasKey("a");

        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("best"));
        Assert.True(_log.Contains(LogLevel.Warning, FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));

        store.SetInt("best", 5);

        Assert.Equal(5, new PreferenceStore(_folder, _log).GetInt("best"));
    }

    [Fact]
    public void Damaged_entries_are_skipped_with_a_warning_and_the_good_ones_kept()
    {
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
        File.WriteAllText(FilePath, "{\"version\":1,\"entries\":[{\"key\":\"k\",\"type\":\"int\",\"value\":9}]}", new UTF8Encoding(true));

        Assert.Equal(9, new PreferenceStore(_folder, _log).GetInt("k"));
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
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal([PreferenceStore.FileName], Directory.EnumerateFileSystemEntries(_folder.Path).Select(Path.GetFileName));

        Directory.Delete(FilePath);
        store.SetInt("b", 2);

        Assert.False(store.HasUnsavedChanges);
        var reopened = new PreferenceStore(_folder, _log);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }
}
